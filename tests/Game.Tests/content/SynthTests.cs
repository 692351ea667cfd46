/*
 * Checks that adding notes to a sample buffer gives the same result in parallel as one at a time,
 * and that a note running past the end continues at the start.
 */
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.content;

public sealed class SynthTests
{
    /// <summary>Notes across the edges of the stretches filled apart, one wrapping past the end, one longer than the whole buffer.</summary>
    private static readonly (float Seconds, Pluck[] Notes)[] Tunes =
    [
        (3f, [new Pluck(0f, 220f, 0.3f, 1f), new Pluck(0.74f, 330f, 0.2f, 0.5f), new Pluck(2.5f, 440f, 0.25f, 1.2f)]),
        (0.5f, [new Pluck(0.1f, 110f, 0.4f, 1.3f), new Pluck(0.3f, 165f, 0.1f, 0.01f)]),
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NotesFilledOnSeveralCoresGiveTheSameSamplesAsNoteAfterNote(int tune)
    {
        var (seconds, notes) = Tunes[tune];
        var synth = new Synth(22050, 1);
        var apart = synth.Buffer(seconds);
        var inTurn = synth.Buffer(seconds);

        synth.AddPlucks(apart, notes);
        synth.AddPlucks(inTurn, notes, parallel: false);

        Assert.Equal(inTurn, apart);
        // Two silent buffers would also be equal, so this makes sure that notes were written.
        Assert.Contains(inTurn, s => s != 0f);
    }

    [Fact]
    public void ANotePastTheEndGoesOnAtTheStart()
    {
        var synth = new Synth(100, 1);
        var samples = synth.Buffer(1f);

        synth.AddPlucks(samples, [new Pluck(0.9f, 5f, 1f, 0.2f)]);

        // At 100 samples a second the note starts at sample 90 and lasts 20, filling 90 to 99 and
        // then 0 to 9; samples 10 to 89 must stay zero.
        Assert.All(samples.AsSpan(10, 80).ToArray(), s => Assert.Equal(0f, s));
        Assert.Contains(samples[..10], s => s != 0f);
        Assert.Contains(samples[90..], s => s != 0f);
    }
}
