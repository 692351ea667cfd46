namespace Brindlecote.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every element below (and into nested
/// groups), non-interactable subtrees receive no pointer events, and subtrees that do not block
/// raycasts let the pointer through to whatever lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    /// <summary>Opacity of the subtree in [0, 1] (clamped).</summary>
    public float Alpha
    {
        get => alpha;
        set => Set(ref alpha, float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>When false, presses on the subtree are taken (the world does not get them) but no handler is told.</summary>
    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    /// <summary>When false, the subtree's graphics let the pointer through to what lies below.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => Set(ref blocksRaycasts, value);
    }

    /// <summary>When set, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => Set(ref ignoreParentGroups, value);
    }

    protected internal override void OnEnable() => Canvas.MarkDirtyAt(this, GetComponent<RectTransform>());

    protected internal override void OnDisable() => Canvas.MarkDirtyAt(this, GetComponent<RectTransform>());

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Canvas.MarkDirtyAt(this, GetComponent<RectTransform>());
        }
    }
}
