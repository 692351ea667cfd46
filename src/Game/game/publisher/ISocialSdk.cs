namespace Pelloran;

/// <summary>The social platform's SDK, as far as the game reports its activation.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs when the attempt is over, whatever its outcome.</summary>
    void Initialize(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();
}
