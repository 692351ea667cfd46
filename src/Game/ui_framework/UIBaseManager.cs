using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// The root of the interface. When its object is created it finds every screen below it (inactive
/// ones too, in hierarchy order) and initialises them, then initialises every button below it.
/// Build the interface under the manager before the manager's object joins the scene.
/// </summary>
public class UIBaseManager : Component
{
    [SerializeField]
    private Camera? uiCamera;
    private List<UIBaseCanvas> screens = [];
    private UIBaseParticles? particlesManager;

    /// <summary>The camera that renders the interface (scene data).</summary>
    public Camera? UICamera => uiCamera;

    /// <summary>Every screen below the manager, in hierarchy order.</summary>
    public IReadOnlyList<UIBaseCanvas> Screens => screens;

    /// <summary>The interface particles on the manager's own object, or null.</summary>
    public UIBaseParticles? ParticlesManager => particlesManager;

    /// <summary>Sets the interface camera; used by the code that builds the scene.</summary>
    public void SetUICamera(Camera? camera) => uiCamera = camera;

    /// <summary>The first screen in <see cref="Screens"/> whose object is named <paramref name="name"/> (ordinal), or null.</summary>
    public UIBaseCanvas? GetScreenByName(string name)
    {
        foreach (var screen in screens)
        {
            if (string.Equals(screen.GameObject.Name, name, StringComparison.Ordinal))
            {
                return screen;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        particlesManager = GetComponent<UIBaseParticles>();
        screens = GetComponentsInChildren<UIBaseCanvas>(includeInactive: true);
        foreach (var screen in screens)
        {
            screen.Initialize(this);
        }

        foreach (var button in GetComponentsInChildren<UIButton>(includeInactive: true))
        {
            button.Initialize();
        }
    }
}
