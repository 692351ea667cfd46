namespace Brindlecote.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every element below (and into nested
/// groups), non-interactable subtrees receive no pointer events, and subtrees that do not block
/// raycasts let the pointer through to whatever lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity of the subtree in [0, 1] (clamped).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, presses on the subtree are taken (the world does not get them) but no handler is told.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the subtree's graphics let the pointer through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
