/*
 * Runs the PelloranSDK component in a headless scene against a recording double and checks which
 * services it calls, in what order, and what it logs. Start builds the scene, hands one Services
 * object to the component in three roles and steps a single frame; the tests then compare its
 * Calls list. The key is static state, so a test sets it before calling Start, and Dispose puts
 * the earlier value back.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Pelloran;

namespace Brindlecote.Game.Tests.game;

public sealed class PelloranSDKTests : IDisposable
{
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reads the key before the test body
    /// replaces it.
    /// </summary>
    private readonly string savedKey = PelloranSDK.API_KEY;

    public void Dispose() => PelloranSDK.API_KEY = savedKey;

    /// <summary>
    /// One object plays every role, so calls to different services land in one list and their order
    /// can be compared.
    /// </summary>
    private sealed class Services : IAttributionSdk, IAttributionClient, IAnalyticsSdk, ISocialSdk
    {
        public List<string> Calls { get; } = [];

        public bool IsInitialized { get; set; }

        public bool InitializeSucceeds { get; set; }

        public IAttributionClient? GetClient(string apiKey)
        {
            Calls.Add("client " + apiKey);
            return this;
        }

        public void Connect() => Calls.Add("connect");

        public void Initialize() => Calls.Add("analytics");

        /// <summary>
        /// Completes synchronously: IsInitialized is settled before onInitComplete runs, so the
        /// callback already sees the outcome. A failure still calls back, with IsInitialized left
        /// false.
        /// </summary>
        public void Initialize(Action onInitComplete, Action<bool> onHideUnity)
        {
            Calls.Add("social init");
            IsInitialized = InitializeSucceeds;
            onInitComplete();
        }

        public void ActivateApp() => Calls.Add("activate");
    }

    /// <summary>
    /// With null services, Use is skipped and the component runs on what it provides itself.
    /// </summary>
    private static (Scene Scene, HeadlessHost Host) Start(Services? services)
    {
        var scene = new Scene();
        var sdk = scene.CreateObject("Publisher").AddComponent<PelloranSDK>();
        if (services is not null)
        {
            sdk.Use(services, services, services);
        }

        var host = new HeadlessHost(scene);
        host.Step();
        return (scene, host);
    }

    [Theory]
    [InlineData(true, false, new[] { "client " + Key, "connect", "analytics", "activate" })]
    [InlineData(false, true, new[] { "client " + Key, "connect", "analytics", "social init", "activate" })]
    [InlineData(false, false, new[] { "client " + Key, "connect", "analytics", "social init" })]
    public void StartConnectsInitialisesAndReportsActivation(bool alreadyInitialised, bool initSucceeds, string[] expected)
    {
        PelloranSDK.API_KEY = Key;
        var services = new Services { IsInitialized = alreadyInitialised, InitializeSucceeds = initSucceeds };

        using var log = Log.Capture();
        Start(services);

        Assert.Equal(expected, services.Calls);
        // Only the third case expects the warning: not initialised before, and still not after the
        // attempt.
        Assert.Equal(!alreadyInitialised && !initSucceeds, log.Messages(LogLevel.Warning).Contains(PelloranSDK.SocialInitFailed));
    }

    [Fact]
    public void OnlyAResumeConnectsAgain()
    {
        PelloranSDK.API_KEY = Key;
        var services = new Services { IsInitialized = true };
        var (scene, _) = Start(services);
        // Dropping the start-up calls leaves only what pausing and resuming add.
        services.Calls.Clear();

        scene.SetApplicationPaused(true);
        Assert.Empty(services.Calls);
        scene.SetApplicationPaused(false);

        Assert.Equal(["client " + Key, "connect"], services.Calls);
    }

    /// <summary>
    /// The cases are an empty key, lower-case letters, 31 characters instead of 32, and 32 with a
    /// hyphen at the end.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-")]
    public void AKeyOfTheWrongFormIsNeitherUsedNorShown(string key)
    {
        PelloranSDK.API_KEY = key;
        var services = new Services { IsInitialized = true };

        using var log = Log.Capture();
        Start(services);

        Assert.Equal(["analytics", "activate"], services.Calls);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        // Every string contains the empty string, so the empty key is exempt from the search.
        Assert.True(key.Length == 0 || !warning.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDesktopBuildSaysItHasNoPublisherSdkAndClaimsNoSuccess()
    {
        PelloranSDK.API_KEY = Key;

        using var log = Log.Capture();
        Start(null);

        Assert.Contains(DesktopPublisherServices.Unavailable, log.Messages(LogLevel.Info));
        Assert.Contains(PelloranSDK.SocialInitFailed, log.Messages(LogLevel.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
    }
}
