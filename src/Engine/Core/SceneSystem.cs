namespace Brindlecote.Engine;

/// <summary>
/// A per-scene service that hooks into the frame between the component stages (tweens, physics,
/// character motors, rendering registries). One instance of each type per scene, created on first
/// request by <see cref="Scene.GetSystem{T}"/>; systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class SceneSystem
{
    private Scene? scene;

    public Scene Scene => scene ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene.");

    /// <summary>Position among the systems of a stage; lower runs first.</summary>
    public virtual int Order => 0;

    internal void Attach(Scene owner)
    {
        scene = owner;
        OnAttached();
    }

    /// <summary>Called once when the system joins its scene.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>After the clocks advance, before the fixed steps: where input is turned into events (the interface's pointer).</summary>
    protected internal virtual void EarlyUpdate()
    {
    }

    /// <summary>After the components' <c>FixedUpdate</c> of each fixed step.</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After <c>Update</c> and the routines of each frame, in scaled seconds.</summary>
    protected internal virtual void FrameUpdate(float deltaTime)
    {
    }

    /// <summary>After <c>LateUpdate</c> of each frame.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>After the end-of-frame routines and the destructions of each frame.</summary>
    protected internal virtual void EndOfFrame()
    {
    }
}
