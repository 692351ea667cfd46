using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>The saved game: the player's backpack and the upgrade levels, one shared instance per run.</summary>
public sealed class DataStorer
{
    /// <summary>The preference key of the document.</summary>
    public const string Key = "dataStorer";

#pragma warning disable IDE0044 // the deserialiser fills these
    [SerializeField]
    private int currentLevel;
    [SerializeField]
    private bool needToShowTutorial = true;
    [SerializeField]
    private BackpackStorer backpackStorer;
    [SerializeField]
    private UpgradesStorer upgradesStorer;
#pragma warning restore IDE0044

    public DataStorer()
    {
        backpackStorer = new BackpackStorer();
        upgradesStorer = new UpgradesStorer();
    }

    public DataStorer(BackpackStorer backpackStorer, UpgradesStorer upgradesStorer)
    {
        this.backpackStorer = backpackStorer;
        this.upgradesStorer = upgradesStorer;
    }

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

    public BackpackStorer BackpackStorer => backpackStorer;

    public UpgradesStorer UpgradesStorer => upgradesStorer;
}
