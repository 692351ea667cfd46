using Brindlecote.Engine.Storage;

namespace Brindlecote.Idler;

/// <summary>
/// The player's choices about play that are kept between runs: for now whether the game points
/// out the next goal. Stored in the preference store as soon as they change.
/// </summary>
public sealed class PlayerOptions
{
    public const string GuidanceKey = "po_guidance";

    private readonly IPreferenceStore preferences;

    public PlayerOptions(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        this.preferences = preferences;
        GuidanceEnabled = preferences.GetBool(GuidanceKey, true);
    }

    /// <summary>Raised after <see cref="GuidanceEnabled"/> changed.</summary>
    public event EventHandler? OnGuidanceChanged;

    /// <summary>Whether the next-goal pointer shows; on for a new player.</summary>
    public bool GuidanceEnabled { get; private set; }

    public void SetGuidanceEnabled(bool enabled)
    {
        if (enabled == GuidanceEnabled)
        {
            return;
        }

        GuidanceEnabled = enabled;
        preferences.SetBool(GuidanceKey, enabled);
        preferences.Save();
        OnGuidanceChanged?.Invoke(this, EventArgs.Empty);
    }
}
