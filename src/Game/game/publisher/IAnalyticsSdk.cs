namespace Pelloran;

/// <summary>The publisher's analytics service.</summary>
public interface IAnalyticsSdk
{
    void Initialize();
}
