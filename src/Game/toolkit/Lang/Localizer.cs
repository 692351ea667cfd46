using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;

namespace Brindlecote.Lang;

/// <summary>
/// Translates interface texts and pictures by key in the current language. The tables are the
/// text resources "Lang/&lt;Language&gt;/&lt;Language&gt;", pictures the sprites
/// "Lang/&lt;Language&gt;/&lt;key&gt;". The service starts in English; the chosen language is
/// stored under "currentLang", and <see cref="RestoreStoredLang"/> takes it up again.
/// </summary>
public static class Localizer
{
    private const string rootPath = "Lang/";
    private const string keyPref = "currentLang";
    private const Language defaultLang = Language.English;

    private static Dictionary<string, string> stringsDict = [];
    private static IResourceLoader? resources;
    private static IPreferenceStore? preferences;
    private static Language language = defaultLang;
    private static string storedAtStart = "";
    private static EventHandler<LanguageEventArgs> changedLanguage = delegate { };
    private static readonly Lock ListenersLock = new();
    private static Task? starting;

    [ThreadStatic]
    private static bool onStartingThread;

    /// <summary>Raised after every language change with a null sender; never without listeners.</summary>
    public static event EventHandler<LanguageEventArgs> OnChangedLanguage
    {
        add
        {
            WaitUntilStarted();
            lock (ListenersLock)
            {
                changedLanguage += value;
            }
        }

        remove
        {
            WaitUntilStarted();
            lock (ListenersLock)
            {
                // The empty listener it starts with stays: the event is never without listeners.
                changedLanguage = (EventHandler<LanguageEventArgs>?)Delegate.Remove(changedLanguage, value) ?? (static (_, _) => { });
            }
        }
    }

    /// <summary>The current language; writing it switches as <see cref="SetLang"/> does.</summary>
    public static Language Language
    {
        get
        {
            WaitUntilStarted();
            return language;
        }

        set => SetLang(value);
    }

    /// <summary>
    /// Runs <paramref name="start"/> (which calls <see cref="Initialize"/>, and mostly
    /// <see cref="RestoreStoredLang"/>) on a worker, so that opening the store and reading the
    /// tables overlap the caller's own work. Every member waits for it before it reads or changes
    /// the language; the first to wait throws what it threw.
    /// </summary>
    public static void StartInBackground(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        WaitUntilStarted();
        starting = Task.Run(() =>
        {
            onStartingThread = true;
            try
            {
                start();
            }
            finally
            {
                onStartingThread = false;
            }
        });
    }

    /// <summary>
    /// Waits for what <see cref="StartInBackground"/> runs. Its error is thrown here to the first
    /// caller that waits; nothing to wait for otherwise.
    /// </summary>
    public static void WaitUntilStarted()
    {
        var task = starting;
        if (task is null || onStartingThread)
        {
            return;
        }

        try
        {
            task.GetAwaiter().GetResult();
        }
        finally
        {
            Interlocked.CompareExchange(ref starting, null, task);
        }
    }

    /// <summary>Gives the service its resource loader and preference store, then switches to English.</summary>
    public static void Initialize(IResourceLoader resourceLoader, IPreferenceStore preferenceStore)
    {
        WaitUntilStarted();
        resources = resourceLoader;
        preferences = preferenceStore;

        // Read before switching to English, which stores its own name over it.
        storedAtStart = preferenceStore.GetString(keyPref, "");
        SetLang(defaultLang);
    }

    /// <summary>
    /// Switches to the language that was stored under "currentLang" when <see cref="Initialize"/> ran (an earlier run's choice), when it names a
    /// language whose table ships; otherwise stays as it is. True when it switched.
    /// </summary>
    public static bool RestoreStoredLang()
    {
        WaitUntilStarted();
        if (resources is null || preferences is null)
        {
            throw new InvalidOperationException("Localizer.Initialize must be called before the language is restored.");
        }

        if (!Enum.TryParse<Language>(storedAtStart, ignoreCase: false, out var code) || !Enum.IsDefined(code) || !LanguageXmlReader.IssetLangFile(resources, rootPath, code))
        {
            return false;
        }

        if (code != language)
        {
            SetLang(code);
        }

        return true;
    }

    /// <summary>
    /// Loads the table of <paramref name="code"/>, stores the language's name under "currentLang"
    /// and tells the listeners. A missing table is logged and leaves every lookup returning its key.
    /// </summary>
    /// <exception cref="InvalidDataException">The table holds a key twice; nothing changes.</exception>
    /// <exception cref="InvalidOperationException"><see cref="Initialize"/> was not called.</exception>
    public static void SetLang(Language code)
    {
        WaitUntilStarted();
        if (resources is null || preferences is null)
        {
            throw new InvalidOperationException("Localizer.Initialize must be called before the language is set.");
        }

        // Read first, so a corrupt table leaves the language and the table as they were.
        var table = LanguageXmlReader.Read(resources, rootPath, code);
        language = code;
        stringsDict = table ?? [];
        preferences.SetString(keyPref, code.ToString());
        preferences.Save();
        EventHandler<LanguageEventArgs> listeners;
        lock (ListenersLock)
        {
            listeners = changedLanguage;
        }

        listeners(null, new LanguageEventArgs(code));
    }

    /// <summary>The translation of <paramref name="key"/> with &lt;, &gt; and &amp; decoded; the key itself when it has none.</summary>
    public static string GetText(string key)
    {
        WaitUntilStarted();
        if (!stringsDict.TryGetValue(key, out var text))
        {
            return key;
        }

        return text.Replace("&lt;", "<", StringComparison.Ordinal)
            .Replace("&gt;", ">", StringComparison.Ordinal)
            .Replace("&amp;", "&", StringComparison.Ordinal);
    }

    /// <summary>The current language's picture for <paramref name="key"/>; null, with a warning, when there is none.</summary>
    public static Sprite? GetSprite(string key)
    {
        WaitUntilStarted();
        var name = language.ToString();
        var sprite = resources?.Load<Sprite>(rootPath + name + "/" + key);
        if (sprite is null)
        {
            Log.Warning("Sprite " + key + " not found in " + name + " language");
        }

        return sprite;
    }

    /// <summary>
    /// The language for the device's language, given as a tag such as "ru-RU", "ru_RU.UTF-8" or
    /// "ru", or as a name such as "Russian": English and Russian map to themselves, every other
    /// language to English.
    /// </summary>
    public static Language ConvertSystemLanguage(string systemLanguage)
    {
        var end = systemLanguage.AsSpan().IndexOfAny('-', '_', '.');
        var code = end < 0 ? systemLanguage.AsSpan() : systemLanguage.AsSpan(0, end);
        if (code.Equals("ru", StringComparison.OrdinalIgnoreCase) || code.Equals("Russian", StringComparison.OrdinalIgnoreCase))
        {
            return Language.Russian;
        }

        return Language.English;
    }
}
