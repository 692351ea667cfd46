using Brindlecote.Engine;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.App.Hosting;

/// <summary>
/// Only workers and the automatic player need the navigation, and not in the first frame: the
/// window starts its bake on a worker thread as soon as the scene is built, instead of in that
/// frame. Headless runs bake in place, so they repeat exactly.
/// </summary>
internal static class NavigationBake
{
    /// <summary>Starts the bake the scene's surface would do at start; false when it has none to do.</summary>
    public static bool StartBeside(Scene scene)
    {
        if (scene.FindComponent<NavMeshSurface>() is not { BakeOnStart: true, IsBakingInBackground: false, NavMesh: null } navigation)
        {
            return false;
        }

        navigation.BakeInBackground();
        return true;
    }
}
