using System.Numerics;

namespace Brindlecote.Idler;

/// <summary>One frame of steering for a worker, in world space.</summary>
public struct AICharacterInputs
{
    /// <summary>Direction to walk, scaled by how fast (length 1 is full speed).</summary>
    public Vector3 MoveVector;

    /// <summary>Direction to face; zero keeps the facing.</summary>
    public Vector3 LookVector;
}
