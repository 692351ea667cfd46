namespace Brindlecote.Engine.Particles;

/// <summary>Steps every particle system of a scene once per frame, after routines have moved particles by hand.</summary>
public sealed class ParticleSimulation : SceneSystem
{
    private readonly List<ParticleSystem> systems = [];

    /// <summary>Every particle system of the scene (for the renderer).</summary>
    public ListView<ParticleSystem> Systems => new(systems);

    internal void Register(ParticleSystem system) => systems.Add(system);

    internal void Unregister(ParticleSystem system) => systems.Remove(system);

    protected internal override void FrameUpdate(float deltaTime)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.IsActiveAndEnabled)
            {
                system.Simulate(deltaTime);
            }
        }
    }
}
