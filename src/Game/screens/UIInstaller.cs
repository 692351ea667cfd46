/*
 * Registers the interface's components with the container so that other objects can have them
 * injected. The manager, escape stack and pause must sit on this very object, while the canvas,
 * view and labels are looked up among its descendants.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>Binds the interface's shared pieces, found below the interface root, for the rest of the game.</summary>
public sealed class UIInstaller : Component, IInstaller
{
    public void InstallBindings(Container container)
    {
        container.Bind<UIManager>().FromComponentOn(GameObject).AsSingle();
        container.Bind<UIGameplayCanvas>().FromComponentInDescendants(GameObject).AsSingle();
        container.Bind<UIGameplayView>().FromComponentInDescendants(GameObject).AsSingle();
        // The plural lookup allows for several labels, so neither label binding is marked
        // AsSingle.
        container.Bind<UICoinsLabel>().FromComponentsInDescendants(GameObject);
        container.Bind<UIBackpackLabel>().FromComponentsInDescendants(GameObject);
        container.Bind<UIEscapeStack>().FromComponentOn(GameObject).AsSingle();
        container.Bind<GamePause>().FromComponentOn(GameObject).AsSingle();
    }
}
