using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Storage;

namespace Brindlecote.App;

/// <summary>The window's place, size and fullscreen state, kept in the preference store for the next start.</summary>
internal static class WindowStateStore
{
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullscreenKey = "window_fullscreen";

    /// <summary>The placement stored last, or null before the first window closed (or when what is stored makes no sense).</summary>
    public static WindowPlacement? Load(IPreferenceStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey))
        {
            return null;
        }

        var width = store.GetInt(WidthKey);
        var height = store.GetInt(HeightKey);
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        return new WindowPlacement(store.GetInt(XKey), store.GetInt(YKey), width, height, store.GetBool(FullscreenKey));
    }

    public static void Save(IPreferenceStore store, WindowPlacement placement)
    {
        store.SetInt(XKey, placement.X);
        store.SetInt(YKey, placement.Y);
        store.SetInt(WidthKey, placement.Width);
        store.SetInt(HeightKey, placement.Height);
        store.SetBool(FullscreenKey, placement.Fullscreen);
        store.Save();
    }
}
