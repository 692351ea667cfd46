using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Lang;

/// <summary>
/// A scene component that shows the translation of its <see cref="Key"/> on a target of its own
/// object and refreshes it whenever the language changes.
/// </summary>
public abstract class UILangBase : Component
{
    [SerializeField]
    private string key = "";

    /// <summary>The table key; setting it refreshes the target at once.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value;
            if (IsAwake)
            {
                Refresh();
            }
        }
    }

    private bool IsAwake { get; set; }

    protected override void Awake()
    {
        FindTarget();
        IsAwake = true;
        Refresh();
    }

    protected override void Start()
    {
        Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

        // A language chosen between waking and starting (a panel woken, then hidden) is caught up here.
        Refresh();
    }

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    /// <summary>Takes the target from the component's own object.</summary>
    protected abstract void FindTarget();

    /// <summary>Writes the translation of <paramref name="validKey"/> into the target, when there is one.</summary>
    protected abstract void Apply(string validKey);

    /// <summary>Writes the translation into the target; an empty key only warns.</summary>
    protected void Refresh()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Key in the " + GetType().Name + " component on " + Name + " is null or empty");
            return;
        }

        Apply(key);
    }

    private void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => Refresh();
}
