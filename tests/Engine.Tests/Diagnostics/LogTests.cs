using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Tests.Diagnostics;

/// <summary>Lines nobody would read are not worth making: what each sink takes, and a capture taking everything.</summary>
public sealed class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, LogLevel.Info, true)]
    [InlineData(LogLevel.Info, LogLevel.Error, true)]
    [InlineData(LogLevel.Debug, LogLevel.Debug, true)]
    public void TheConsoleTakesLevelsFromItsMinimumUp(LogLevel minimum, LogLevel level, bool takes) =>
        Assert.Equal(takes, new ConsoleLogSink { MinimumLevel = minimum }.Takes(level));

    [Fact]
    public void ACaptureWantsEveryLevel()
    {
        using var capture = Log.Capture();
        Assert.True(Log.IsWanted(LogLevel.Debug));
        Log.Debug("kept");
        Assert.Equal(["kept"], capture.Messages(LogLevel.Debug));
    }
}
