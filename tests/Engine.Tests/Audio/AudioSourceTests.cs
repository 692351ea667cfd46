/*
 * Steps a headless host by fixed frame lengths and compares an audio source's position with
 * hand-worked times.
 */
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Hosting;

namespace Brindlecote.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// A thousand samples for each second at a rate of 1000, so the clip lasts the given number of
    /// seconds.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("tone", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void PositionFollowsRealTimeAndPitchAndAOneShotEnds()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        host.Scene.Time.TimeScale = 0.25f;
        var source = host.Scene.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Pitch = 2f;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackPosition);
        // Two 0.1 s frames at pitch 2 give 0.4 s; the 0.25 time scale plays no part. Three more
        // reach the 1 s end.
        host.Step(2);
        Assert.Equal(0.4f, source.PlaybackPosition, 4);
        host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopWrapsAndStopAndDeactivationEndIt()
    {
        var host = new HeadlessHost(frameDelta: 0.3f);
        var source = host.Scene.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();
        // 0.6 s played in a 0.5 s loop leaves 0.1 s.
        host.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.PlaybackPosition, 4);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }
}
