using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>What a character wears on its head: kinds of characters differ in shape, not only in colour.</summary>
public enum CharacterHat
{
    None,
    Cap,
    HardHat,
}

/// <summary>The colours and headwear of one kind of character.</summary>
public sealed record CharacterPalette(Color Shirt, Color Trousers, Color Skin, Color Hair, CharacterHat Hat, Color HatColor)
{
    public static readonly CharacterPalette Player = new(
        Color.FromHex("#3D7DD8"), Color.FromHex("#34405A"), Color.FromHex("#F1C7A1"), Color.FromHex("#6B4226"), CharacterHat.None, Color.White);

    public static readonly CharacterPalette Logger = new(
        Color.FromHex("#4E9A45"), Color.FromHex("#5A4630"), Color.FromHex("#E0B08A"), Color.FromHex("#2E2A25"), CharacterHat.Cap, Color.FromHex("#2F6B2A"));

    public static readonly CharacterPalette Miner = new(
        Color.FromHex("#D9822B"), Color.FromHex("#3F4650"), Color.FromHex("#C98F6B"), Color.FromHex("#1F1B18"), CharacterHat.HardHat, Color.FromHex("#F2C230"));
}
