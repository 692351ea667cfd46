using Brindlecote.Engine.Diagnostics;

namespace Pelloran;

/// <summary>
/// The publisher's services on the desktop build, which ships none of their SDKs: nothing is
/// contacted and nothing is reported, and the social platform never counts as initialised, so
/// its start-up ends as a failure rather than a pretended success.
/// </summary>
public sealed class DesktopPublisherServices : IAttributionSdk, IAnalyticsSdk, ISocialSdk
{
    public const string Unavailable = "This desktop build has no publisher SDK: attribution, analytics and the social platform are not contacted.";

    private bool told;

    public bool IsInitialized => false;

    public IAttributionClient? GetClient(string apiKey)
    {
        TellOnce();
        return null;
    }

    public void Initialize() => TellOnce();

    public void Initialize(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        TellOnce();
        onInitComplete();
    }

    public void ActivateApp()
    {
    }

    private void TellOnce()
    {
        if (!told)
        {
            told = true;
            Log.Info(Unavailable);
        }
    }
}
