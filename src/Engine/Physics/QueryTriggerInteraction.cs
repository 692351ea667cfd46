namespace Brindlecote.Engine.Physics;

/// <summary>Whether a query reports trigger shapes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal = 0,

    /// <summary>Report solid shapes only.</summary>
    Ignore = 1,

    /// <summary>Report trigger shapes as well.</summary>
    Collide = 2,
}
