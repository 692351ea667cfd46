namespace Brindlecote.Engine.Injection;

/// <summary>
/// Sets a scene up with injection. From construction until <see cref="Run"/> the scene is held
/// asleep: objects built, instantiated or bound meanwhile do not wake. Installers then declare
/// their bindings, <see cref="Run"/> injects every component of the scene in hierarchy order
/// (inactive ones included), makes the non-lazy instances, and only then lets the scene wake, so
/// every <c>Construct</c> runs before any <c>Awake</c>, <c>OnEnable</c> or <c>Start</c> of the scene.
/// <code>
/// var context = new SceneContext(scene, appContainer);
/// BuildContent(scene);
/// context.Install(settingsInstaller);
/// context.InstallSceneInstallers();
/// context.Run();
/// </code>
/// Objects made later with <see cref="Container.Instantiate(GameObject, Transform?)"/> are
/// injected as they are made.
/// </summary>
public sealed class SceneContext
{
    private readonly HashSet<IInstaller> installed = new(ReferenceEqualityComparer.Instance);

    /// <param name="scene">The scene to set up; it is held asleep from now until <see cref="Run"/>.</param>
    /// <param name="parent">A container whose bindings the scene sees (the application-wide ones), or none.</param>
    public SceneContext(Scene scene, Container? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        Container = new Container(parent) { Scene = scene };
        Container.Bind<Scene>().FromInstance(scene);
        Container.Bind<SceneContext>().FromInstance(this);
        scene.HoldActivation();
    }

    public Scene Scene { get; }

    /// <summary>The scene's container: bindings declared here live as long as the scene.</summary>
    public Container Container { get; }

    /// <summary>True once <see cref="Run"/> has finished: the scene is injected and awake.</summary>
    public bool HasRun { get; private set; }

    /// <summary>Injects <paramref name="installer"/> with what is bound so far, then lets it declare its bindings.</summary>
    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        ThrowIfRun();
        if (installed.Add(installer))
        {
            Container.Install(installer);
        }
    }

    /// <summary>Installs every component of the scene that is an installer, in hierarchy order, inactive ones included, skipping those already installed.</summary>
    public void InstallSceneInstallers()
    {
        foreach (var installer in Scene.FindComponents<IInstaller>(includeInactive: true))
        {
            Install(installer);
        }
    }

    /// <summary>
    /// Injects every component of the scene, makes the non-lazy instances and wakes the scene.
    /// When injection fails the scene stays asleep and the error is thrown: a half-injected
    /// scene must not run.
    /// </summary>
    public void Run()
    {
        ThrowIfRun();
        Container.InjectScene(Scene);
        Container.ResolveNonLazy();
        HasRun = true;
        Scene.ReleaseActivation();
    }

    private void ThrowIfRun()
    {
        if (HasRun)
        {
            throw new InvalidOperationException($"Scene '{Scene.Name}' is already set up.");
        }
    }
}
