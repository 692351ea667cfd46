namespace Brindlecote.Engine.Tweening;

/// <summary>How a looping tween begins each new cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and run forward again.</summary>
    Restart,

    /// <summary>Run forward, then backward (the ease mirrored in time), and so on.</summary>
    Yoyo,
}
