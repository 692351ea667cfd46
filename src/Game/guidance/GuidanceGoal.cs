using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// The next useful step: what to do, where (the object to walk to) and the kind of goods it is
/// about (the kind to gather, deliver or convert; Coins for land and hires).
/// </summary>
public readonly record struct GuidanceGoal(GuidanceGoalKind Kind, Transform? Target, ResourceType Resource)
{
    public static GuidanceGoal None => default;

    public bool IsSet => Kind != GuidanceGoalKind.None && Target is not null;

    /// <summary>Where the pointer stands: the target's ground position.</summary>
    public Vector3 Position => Target?.Position ?? Vector3.Zero;
}
