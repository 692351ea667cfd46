namespace Brindlecote.Idler;

/// <summary>Everything the game remembers between runs. Minimal until the saved game's own class lands.</summary>
public sealed class DataStorer
{
    public const string Key = "dataStorer";

    public int currentLevel;
    public bool needToShowTutorial;
    public BackpackStorer backpackStorer = new();
    public UpgradesStorer upgradesStorer = new();
    public Level.Serializable? level;

    public BackpackStorer BackpackStorer => backpackStorer;

    public UpgradesStorer UpgradesStorer => upgradesStorer;

    public Level.Serializable? Level
    {
        get => level;
        set => level = value;
    }
}
