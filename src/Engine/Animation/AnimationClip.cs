namespace Brindlecote.Engine.Animation;

/// <summary>A named motion of a character with its length in seconds (at speed 1).</summary>
public sealed record AnimationClip(string Name, float Length);
