namespace Brindlecote.Engine.Navigation;

/// <summary>What baking makes of the collision shapes of an object and its descendants.</summary>
public enum NavMeshModifierMode
{
    /// <summary>The shapes' tops are walkable ground, whatever their layer.</summary>
    Walkable,

    /// <summary>The shapes are obstacles, also on a walkable layer (for example ground that is still locked).</summary>
    Obstacle,

    /// <summary>Baking leaves the shapes out.</summary>
    Ignore,

    /// <summary>
    /// The shapes are obstacles while they are enabled on an active object, and not while they are off:
    /// the bake cuts the mesh round them once (also when they are off then), so switching needs no new bake.
    /// </summary>
    Switchable,
}

/// <summary>Overrides, for its object and everything below it, how baking treats collision shapes; the nearest modifier up the hierarchy wins.</summary>
public sealed class NavMeshModifier : Component
{
    [SerializeField]
    private NavMeshModifierMode mode = NavMeshModifierMode.Ignore;

    public NavMeshModifierMode Mode
    {
        get => mode;
        set => mode = value;
    }
}
