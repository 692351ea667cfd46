using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Serialization;
using Brindlecote.Engine.Storage;

namespace Brindlecote.Idler;

/// <summary>
/// Starts the background music and keeps the saved game close behind play: the world's fresh
/// record goes into the shared <see cref="DataStorer"/>, which is written whole to the encrypted
/// preference store. Nothing else writes the saved game.
/// </summary>
/// <remarks>
/// It saves at once when land is bought, a house is completed in play or an upgrade is bought;
/// when the application is paused (minimised, closing, asked to quit) or loses the focus; and
/// otherwise every <see cref="AutosaveSeconds"/> of real time when anything saved has changed since
/// the last save (the backpack, land, houses, upgrades) or the player has moved. A save whose
/// document equals the last one written is skipped. The record, the document's bytes and the copy
/// of the last ones written are kept from save to save, and the store takes the bytes, so once the
/// first saves have grown them a save makes no garbage on the frame.
/// </remarks>
public sealed class GameManager : Component
{
    /// <summary>Seconds of real time between checks for unsaved changes; a kill loses at most about this much play.</summary>
    public const double AutosaveSeconds = 5.0;

    // Moves smaller than this (a character settling on the ground) are not worth a save.
    private const float MoveWorthSaving = 0.05f;

    private Level? level;
    private AudioManager? audioManager;
    private DataStorer? dataStorer;

#pragma warning disable CS0649, IDE0044 // set by the container
    [Inject]
    private IPreferenceStore? preferences;
#pragma warning restore CS0649, IDE0044

    private Scene? pauseSource;
    private BackpackStorer? watchedBackpack;
    private readonly List<UpgradesStorer.Unit> watchedUpgrades = [];

    // Kept from save to save, so that once they have grown a save makes nothing new on the frame.
    private readonly Level.Serializable record = new();
    private JsonFieldsBuffer? document;
    private Utf8TextBuffer lastWritten = new();

    // Buffers the size of the first document, made beside the frame and taken up by the next save.
    private volatile PreparedBuffers? prepared;

    private Vector3 lastSavedPosition;
    private bool dirty;
    private bool saveSoon;
    private double nextCheck = AutosaveSeconds;

    public void Construct(Level level, AudioManager audioManager, DataStorer dataStorer)
    {
        this.level = level;
        this.audioManager = audioManager;
        this.dataStorer = dataStorer;
    }

    /// <summary>True when something saved has changed since the last save.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>True while the store's last save could not be written: play since the last good save is only in memory.</summary>
    public bool SavesFailing => preferences?.LastSaveFailed ?? false;

    /// <summary>How many documents were handed to the store (skipped unchanged saves not counted).</summary>
    public int SavesWritten { get; private set; }

    /// <summary>A developer command: tells the level the game has started.</summary>
    public void StartGame() => level?.StartGame();

    /// <summary>
    /// Saves as <see cref="Save"/> does and waits until the save is on the disk, for a player who is
    /// leaving: the store may write on a thread of its own, and its failure shows only then.
    /// </summary>
    /// <returns>False when the save could not be written, or not within <paramref name="timeout"/> (the reason is logged).</returns>
    public bool SaveAndWait(TimeSpan timeout) => Save() && preferences!.Flush(timeout);

    /// <summary>Writes the saved game now, as a pause does; nothing is written when it has not changed since the last save.</summary>
    /// <returns>False when the document could not reach the store (the reason is logged).</returns>
    public bool Save()
    {
        if (level is null || dataStorer is null || preferences is null)
        {
            throw new InvalidOperationException("The game manager saves only once it is injected.");
        }

        level.SerializeInto(record);
        dataStorer.Level = record;
        TakePreparedBuffers();
        var json = (document ??= new JsonFieldsBuffer()).Write(dataStorer);
        dirty = false;
        saveSoon = false;
        lastSavedPosition = record.PlayerPosition;
        nextCheck = Time.RealtimeSinceStartup + AutosaveSeconds;
        // Nothing written yet compares as empty, which no document is. After a write that failed
        // (a full disk) the same document is handed over again, so it reaches the disk once it can.
        if (json.SequenceEqual(lastWritten.Span) && !preferences.LastSaveFailed)
        {
            return true;
        }

        preferences.SetStringUtf8(DataStorer.Key, json);
        try
        {
            preferences.Save();
            lastWritten.CopyFrom(json);
            SavesWritten++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on; the next check tries again with everything played since.
            Log.Error($"The game could not be saved: {e.Message}");
            dirty = true;
            return false;
        }
    }

    private void TakePreparedBuffers()
    {
        if (prepared is not { } ready)
        {
            return;
        }

        prepared = null;
        document ??= ready.Document;
        // Taken only while nothing is written yet, so the last document written is never lost.
        if (lastWritten.Span.IsEmpty && lastWritten.Capacity < ready.LastWritten.Capacity)
        {
            lastWritten = ready.LastWritten;
        }
    }

    protected override void OnEnable()
    {
        pauseSource = GameObject.Scene;
        if (pauseSource is not null)
        {
            pauseSource.ApplicationPause += Scene_ApplicationPause;
            pauseSource.ApplicationFocus += Scene_ApplicationFocus;
        }

        Chunk.OnGroundBlockStateChanged += Chunk_OnGroundBlockStateChanged;
        House.OnConstructionCompleted += House_OnConstructionCompleted;
        if (dataStorer is not null)
        {
            watchedBackpack = dataStorer.BackpackStorer;
            watchedBackpack.OnAmountChanged += BackpackStorer_OnAmountChanged;
            foreach (var type in Enum.GetValues<UpgradeType>())
            {
                if (dataStorer.UpgradesStorer.GetUnit(type) is { } unit)
                {
                    unit.OnLevelChanged += Unit_OnLevelChanged;
                    watchedUpgrades.Add(unit);
                }
            }
        }
    }

    protected override void OnDisable()
    {
        if (pauseSource is not null)
        {
            pauseSource.ApplicationPause -= Scene_ApplicationPause;
            pauseSource.ApplicationFocus -= Scene_ApplicationFocus;
            pauseSource = null;
        }

        Chunk.OnGroundBlockStateChanged -= Chunk_OnGroundBlockStateChanged;
        House.OnConstructionCompleted -= House_OnConstructionCompleted;
        watchedBackpack?.OnAmountChanged -= BackpackStorer_OnAmountChanged;
        watchedBackpack = null;
        foreach (var unit in watchedUpgrades)
        {
            unit.OnLevelChanged -= Unit_OnLevelChanged;
        }

        watchedUpgrades.Clear();
    }

    protected override void Start()
    {
        audioManager?.PlayBackgroundMusic();
        lastSavedPosition = level is null ? Vector3.Zero : level.PlayerPosition ?? level.PlayerSpawnPoint;
        nextCheck = Time.RealtimeSinceStartup + AutosaveSeconds;
        PrepareWritersBeside();
    }

    // The first document of a run makes the writer of every record type it holds, tens of
    // milliseconds that would stall the frame of the first save, and the first save of a game
    // grows its buffers. A copy that shares nothing with the game is written beside the frame
    // first, into buffers with room to spare that the next save takes up; the record's own
    // entries are made here. Every save then costs what a later one does, and makes no garbage.
    private void PrepareWritersBeside()
    {
        if (level is null || dataStorer is null)
        {
            return;
        }

        level.SerializeInto(record);
        var copy = dataStorer.DetachedCopy(level.Serialize());
        _ = Task.Run(() =>
        {
            var buffer = new JsonFieldsBuffer();
            var room = buffer.Write(copy).Length * 2;
            prepared = new PreparedBuffers(new JsonFieldsBuffer(room), new Utf8TextBuffer(room));
        });
    }

    private sealed record PreparedBuffers(JsonFieldsBuffer Document, Utf8TextBuffer LastWritten);

    // After every update of the frame, so a purchase is saved with all it paid and changed.
    protected override void LateUpdate()
    {
        if (saveSoon)
        {
            saveSoon = false;
            Save();
            return;
        }

        if (Time.RealtimeSinceStartup < nextCheck)
        {
            return;
        }

        nextCheck = Time.RealtimeSinceStartup + AutosaveSeconds;
        if (dirty || PlayerMoved())
        {
            Save();
        }
    }

    private bool PlayerMoved() =>
        level?.PlayerPosition is { } position && Vector3.DistanceSquared(position, lastSavedPosition) > MoveWorthSaving * MoveWorthSaving;

    private bool InThisScene(object? sender) =>
        sender is Component component && component.GameObject.Scene == GameObject.Scene;

    private void Scene_ApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    private void Scene_ApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Save();
        }
    }

    private void BackpackStorer_OnAmountChanged(object? sender, ResourceUnit e) => dirty = true;

    // Buying is what a player would hate to lose: it is written in this very frame.
    private void Unit_OnLevelChanged(object? sender, int level) => saveSoon = true;

    private void Chunk_OnGroundBlockStateChanged(object? sender, GroundBlockEventArgs e)
    {
        if (!InThisScene(sender) || e.PreviousState == e.CurrentState)
        {
            return;
        }

        dirty = true;
        saveSoon |= e.CurrentState == GroundState.Displayed;
    }

    private void House_OnConstructionCompleted(object? sender, HouseEventArgs e)
    {
        saveSoon |= !e.IsCalledFromSerializableMethod && InThisScene(sender);
    }
}
