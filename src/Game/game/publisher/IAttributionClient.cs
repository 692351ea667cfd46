namespace Pelloran;

/// <summary>A connection of the attribution service, keyed by the publisher's API key.</summary>
public interface IAttributionClient
{
    /// <summary>Reports an app open.</summary>
    void Connect();
}
