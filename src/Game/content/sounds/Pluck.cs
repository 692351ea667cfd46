namespace Brindlecote.Idler.Content;

/// <summary>One plucked note of a tune: when it starts and how long it sounds, in seconds, its pitch in hertz and its loudness.</summary>
internal readonly record struct Pluck(float Start, float Frequency, float Gain, float Length);
