using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;

namespace Brindlecote.Idler;

/// <summary>
/// Starts the background music and saves the game each time the application is paused: the
/// world's fresh record goes into the shared <see cref="DataStorer"/>, which is written whole to
/// the encrypted preference store. Nothing else writes the saved game.
/// </summary>
public sealed class GameManager : Component
{
    private Level? level;
    private AudioManager? audioManager;
    private DataStorer? dataStorer;

#pragma warning disable CS0649, IDE0044 // set by the container
    [Inject]
    private IPreferenceStore? preferences;
#pragma warning restore CS0649, IDE0044

    private Scene? pauseSource;

    public void Construct(Level level, AudioManager audioManager, DataStorer dataStorer)
    {
        this.level = level;
        this.audioManager = audioManager;
        this.dataStorer = dataStorer;
    }

    /// <summary>A developer command: tells the level the game has started.</summary>
    public void StartGame() => level?.StartGame();

    /// <summary>Writes the saved game now, as a pause does.</summary>
    /// <returns>False when the document could not reach the disk (the reason is logged).</returns>
    public bool Save()
    {
        if (level is null || dataStorer is null || preferences is null)
        {
            throw new InvalidOperationException("The game manager saves only once it is injected.");
        }

        dataStorer.Level = level.Serialize();
        preferences.SetString(DataStorer.Key, JsonFields.ToJson(dataStorer));
        try
        {
            preferences.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on; the next pause tries again with everything played since.
            Log.Error($"The game could not be saved: {e.Message}");
            return false;
        }
    }

    protected override void OnEnable()
    {
        pauseSource = GameObject.Scene;
        pauseSource?.ApplicationPause += Scene_ApplicationPause;
    }

    protected override void OnDisable()
    {
        pauseSource?.ApplicationPause -= Scene_ApplicationPause;
        pauseSource = null;
    }

    protected override void Start() => audioManager?.PlayBackgroundMusic();

    private void Scene_ApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }
}
