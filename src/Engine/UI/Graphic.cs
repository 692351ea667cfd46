namespace Brindlecote.Engine.UI;

/// <summary>Something an interface element draws: an image or a text label. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Component
{
    private Color32 color = Color32.White;
    private bool raycastTarget;
    private RectTransform? rect;

    protected Graphic(bool raycastTarget = true)
    {
        this.raycastTarget = raycastTarget;
    }

    /// <summary>The tint (a plain colour without a sprite), multiplied by the canvas groups' alpha.</summary>
    public Color32 Color
    {
        get => color;
        set => Set(ref color, value);
    }

    /// <summary>Whether the pointer can hit this graphic (and so be taken by the interface).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => Set(ref raycastTarget, value);
    }

    /// <summary>Sets a field that changes the look and, when it changed, has the canvas laid out again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed();
    }

    /// <summary>Has the canvas laid out again.</summary>
    protected void Changed() => Canvas.MarkDirtyAt(this, rect ??= GetComponent<RectTransform>());

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();
}
