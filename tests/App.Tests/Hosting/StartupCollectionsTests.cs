using System.Runtime;
using Brindlecote.App.Hosting;

namespace Brindlecote.App.Tests.Hosting;

/// <summary>Collections are held off until the first frame, and whatever happened meanwhile, letting them go again never fails.</summary>
public sealed class StartupCollectionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(160)]
    public void AHoldEndsAtResumeOrWhenItsAllowanceIsSpent(int megabytesAllocated)
    {
        StartupCollections.Hold();
        var held = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
        var kept = new List<byte[]>();
        for (var i = 0; i < megabytesAllocated; i++)
        {
            kept.Add(new byte[1024 * 1024]);
        }

        StartupCollections.Resume();
        StartupCollections.Resume();

        Assert.True(held);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(megabytesAllocated, kept.Count);
    }
}
