using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler;

/// <summary>One picture per resource kind, for panels, labels and flying icons.</summary>
public sealed class ResourceIconsSettings
{
    public Sprite? coinIcon;
    public Sprite? stoneIcon;
    public Sprite? woodIcon;
    public Sprite? brickIcon;
    public Sprite? planksIcon;

    /// <summary>The picture of <paramref name="type"/>; none for a value outside the five kinds.</summary>
    public Sprite? GetResourceIcon(ResourceType type) => type switch
    {
        ResourceType.Brick => brickIcon,
        ResourceType.Stone => stoneIcon,
        ResourceType.Wood => woodIcon,
        ResourceType.Planks => planksIcon,
        ResourceType.Coins => coinIcon,
        _ => null,
    };
}
