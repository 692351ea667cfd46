using Brindlecote.App.Demos;

namespace Brindlecote.App.Scenes;

/// <summary>The scene the app opens without <c>--demo</c>: change <see cref="Create"/> to open another.</summary>
internal static class DefaultScene
{
    public static IDemo Create() => new PlaceholderScene();
}
