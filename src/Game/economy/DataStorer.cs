using Brindlecote.Engine;
using LevelRecord = Brindlecote.Idler.Level.Serializable;

namespace Brindlecote.Idler;

/// <summary>
/// Everything the game remembers between runs: the player's backpack (coins included), the upgrade
/// levels and the record of the world. One instance per run, shared by every component that reads
/// or changes saved data; the game manager writes it whole under <see cref="Key"/> on each pause.
/// </summary>
public sealed partial class DataStorer
{
    /// <summary>The preference key of the saved document.</summary>
    public const string Key = "dataStorer";

    /// <summary>The format this build writes; a save without the field is of the same format.</summary>
    public const int CurrentVersion = 1;

#pragma warning disable IDE0044 // the deserialiser fills these
    [SerializeField]
    private int version = CurrentVersion;

    [SerializeField]
    private int currentLevel;

    [SerializeField]
    private bool needToShowTutorial;

    [SerializeField]
    private BackpackStorer backpackStorer = new();

    [SerializeField]
    private UpgradesStorer upgradesStorer = new();

    [SerializeField]
    private LevelRecord? level;

    // Added later than the rest: a document without them reads as nothing played yet.
    [SerializeField]
    private double playedSeconds;

    [SerializeField]
    private long coinsEarned;

    [SerializeField]
    private bool levelCompleted;
#pragma warning restore IDE0044

    /// <summary>The format the document was written in; <see cref="CurrentVersion"/> for one made by this build.</summary>
    public int Version => version;

    public int CurrentLevel
    {
        get => currentLevel;
        set => currentLevel = value;
    }

    public bool NeedToShowTutorial
    {
        get => needToShowTutorial;
        set => needToShowTutorial = value;
    }

    public UpgradesStorer UpgradesStorer => upgradesStorer;

    public BackpackStorer BackpackStorer => backpackStorer;

    /// <summary>The record of the world; none until the first save.</summary>
    public LevelRecord? Level
    {
        get => level;
        set => level = value;
    }

    /// <summary>Seconds of game time played in this save, over every run.</summary>
    public double PlayedSeconds
    {
        get => playedSeconds;
        set => playedSeconds = value;
    }

    /// <summary>Every coin that came into the backpack in this save, over every run (spending does not lower it).</summary>
    public long CoinsEarned
    {
        get => coinsEarned;
        set => coinsEarned = value;
    }

    /// <summary>Whether the level has been finished and its completed notice shown.</summary>
    public bool LevelCompleted
    {
        get => levelCompleted;
        set => levelCompleted = value;
    }

    /// <summary>
    /// A document of the same values that shares nothing with this one, with <paramref name="world"/>
    /// as its world record: one to write beside the game while the game goes on changing this one.
    /// </summary>
    public DataStorer DetachedCopy(LevelRecord world) => new()
    {
        version = version,
        currentLevel = currentLevel,
        needToShowTutorial = needToShowTutorial,
        backpackStorer = new BackpackStorer(backpackStorer),
        upgradesStorer = new UpgradesStorer(upgradesStorer),
        level = world,
        playedSeconds = playedSeconds,
        coinsEarned = coinsEarned,
        levelCompleted = levelCompleted,
    };

    /// <summary>
    /// First-run contents: the player's started backpack (a copy, so the settings stay a template),
    /// every configured upgrade at level 0, the tutorial still to show, no world record yet.
    /// The container calls it only on a <see cref="DataStorer"/> it creates itself; a document
    /// read from the store stands as read.
    /// </summary>
    public void Construct(CharacterSettings characterSettings, UpgradesSettings upgradesSettings)
    {
        ArgumentNullException.ThrowIfNull(characterSettings);
        ArgumentNullException.ThrowIfNull(upgradesSettings);
        currentLevel = 0;
        needToShowTutorial = true;
        backpackStorer = new BackpackStorer(characterSettings.PlayerStartedBackpack);
        upgradesStorer = new UpgradesStorer(upgradesSettings);
        level = null;
        playedSeconds = 0;
        coinsEarned = 0;
        levelCompleted = false;
    }
}
