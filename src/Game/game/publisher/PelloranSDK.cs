using System.Reflection;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;

namespace Pelloran;

/// <summary>
/// Starts the publisher's outside services when the game starts: attribution (connected again on
/// every return from the background), analytics, and the social platform's activation report.
/// Nothing in the game depends on it. Without services of its own it uses
/// <see cref="DesktopPublisherServices"/>, which says plainly that this build has none.
/// </summary>
public sealed class PelloranSDK : Component
{
    /// <summary>The environment variable that supplies the attribution API key at run time.</summary>
    public const string ApiKeyVariable = "PELLORAN_API_KEY";

    /// <summary>The assembly metadata that carries the key given to the build (<c>-p:PelloranApiKey=...</c>).</summary>
    public const string ApiKeyMetadata = "PelloranApiKey";

    public const string SocialInitFailed = "Failed to Initialize the Facebook SDK";

    private IAttributionSdk attribution;
    private IAnalyticsSdk analytics;
    private ISocialSdk social;
    private Scene? pauseSource;
    private bool toldNoKey;

    public PelloranSDK()
    {
        var desktop = new DesktopPublisherServices();
        attribution = desktop;
        analytics = desktop;
        social = desktop;
    }

    /// <summary>
    /// The attribution service's API key: a setting supplied with the build or the environment,
    /// never part of the code. Empty when none is supplied.
    /// </summary>
    public static string API_KEY { get; set; } = ReadApiKey();

    /// <summary>True for a key of the attribution service's form: 32 upper-case letters and digits.</summary>
    public static bool IsWellFormedKey(string? key)
    {
        if (key is not { Length: 32 })
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterUpper(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Replaces the outside services (a platform build with real SDKs, or a test).</summary>
    public void Use(IAttributionSdk attribution, IAnalyticsSdk analytics, ISocialSdk social)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(social);
        this.attribution = attribution;
        this.analytics = analytics;
        this.social = social;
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

    protected override void Start()
    {
        AttributionConnect();
        analytics.Initialize();
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(InitCallback, OnHideUnity);
        }
    }

    private static string ReadApiKey()
    {
        var key = Environment.GetEnvironmentVariable(ApiKeyVariable);
        if (string.IsNullOrEmpty(key))
        {
            key = typeof(PelloranSDK).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == ApiKeyMetadata)?.Value;
        }

        return key?.Trim() ?? string.Empty;
    }

    private static void OnHideUnity(bool isGameShown)
    {
    }

    private void AttributionConnect()
    {
        // The key itself is never logged: only whether one of the right form is there.
        if (!IsWellFormedKey(API_KEY))
        {
            if (toldNoKey)
            {
                return;
            }

            toldNoKey = true;
            Log.Warning($"No attribution API key of 32 upper-case letters and digits is set ({ApiKeyVariable}); the attribution service is not connected.");
            return;
        }

        attribution.GetClient(API_KEY)?.Connect();
    }

    private void InitCallback()
    {
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            Log.Warning(SocialInitFailed);
        }
    }

    private void Scene_ApplicationPause(bool paused)
    {
        if (!paused)
        {
            AttributionConnect();
        }
    }
}
