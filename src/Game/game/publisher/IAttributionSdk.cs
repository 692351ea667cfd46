namespace Pelloran;

/// <summary>The publisher's attribution service: a connection reports an app open.</summary>
public interface IAttributionSdk
{
    /// <summary>The client for <paramref name="apiKey"/>; none when the service is not available.</summary>
    IAttributionClient? GetClient(string apiKey);
}
