using Brindlecote.App.Demos;

namespace Brindlecote.App.Scenes;

/// <summary>The scene the app opens without <c>--demo</c>: the game.</summary>
internal static class DefaultScene
{
    public static IDemo Create() => new GameplayDefaultScene();
}
