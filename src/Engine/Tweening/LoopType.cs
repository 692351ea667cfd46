namespace Brindlecote.Engine.Tweening;

/// <summary>How a looping tween begins each new cycle.</summary>
public enum LoopType : byte
{
    /// <summary>Jump back to the start value and run forward again.</summary>
    Restart,

    /// <summary>Run forward, then backward (the ease mirrored in time), and so on.</summary>
    Yoyo,

    /// <summary>
    /// Each cycle goes on from where the last one ended by the same change (start + k × (end −
    /// start) in cycle k). A sequence treats it as <see cref="Restart"/>.
    /// </summary>
    Incremental,
}
