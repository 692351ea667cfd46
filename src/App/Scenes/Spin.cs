using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.App.Scenes;

/// <summary>Turns its object about world up, so a still scene shows that it is live.</summary>
internal sealed class Spin : Component
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
