using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// Shows the navigation mesh of the <see cref="NavMeshSurface"/> on its object in the scene's
/// <see cref="DebugLines"/> every frame while enabled, and follows rebakes.
/// </summary>
public sealed class NavMeshDebugDrawer : Component
{
    [SerializeField]
    private Color innerColor = new(0.25f, 0.55f, 0.95f, 0.6f);
    [SerializeField]
    private Color borderColor = new(0.1f, 0.3f, 0.85f);

    [NonSerialized]
    private NavMesh? shown;
    [NonSerialized]
    private NavMeshDebugView? view;

    public Color InnerColor
    {
        get => innerColor;
        set => innerColor = value;
    }

    public Color BorderColor
    {
        get => borderColor;
        set => borderColor = value;
    }

    /// <summary>The view of the mesh being drawn; null before the surface has baked.</summary>
    public NavMeshDebugView? View => view;

    protected internal override void LateUpdate()
    {
        var mesh = GetComponent<NavMeshSurface>()?.NavMesh;
        if (mesh is null)
        {
            return;
        }

        if (!ReferenceEquals(mesh, shown))
        {
            shown = mesh;
            view = new NavMeshDebugView(mesh);
        }

        view!.Draw(Scene.GetSystem<DebugLines>(), innerColor, borderColor);
    }
}
