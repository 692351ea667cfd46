using System.Numerics;

namespace Brindlecote.Engine.Tweening;

/// <summary>The tweenable values of a <see cref="Transform"/>, one shared instance each.</summary>
public static class TransformProperties
{
    /// <summary>World position.</summary>
    public static readonly TweenProperty<Transform, Vector3> Position = new PositionProperty();

    /// <summary>Position relative to the parent.</summary>
    public static readonly TweenProperty<Transform, Vector3> LocalPosition = new LocalPositionProperty();

    /// <summary>The height (y) relative to the parent; x and z are left alone.</summary>
    public static readonly TweenProperty<Transform, float> LocalY = new LocalYProperty();

    /// <summary>World rotation, turned the shortest way.</summary>
    public static readonly TweenProperty<Transform, Quaternion> Rotation = new RotationProperty();

    /// <summary>Rotation relative to the parent, turned the shortest way.</summary>
    public static readonly TweenProperty<Transform, Quaternion> LocalRotation = new LocalRotationProperty();

    /// <summary>World Euler angles in degrees, each moved through the full angle between its values.</summary>
    public static readonly TweenProperty<Transform, Vector3> EulerAngles = new EulerAnglesProperty();

    /// <summary>Local Euler angles in degrees, each moved through the full angle between its values.</summary>
    public static readonly TweenProperty<Transform, Vector3> LocalEulerAngles = new LocalEulerAnglesProperty();

    /// <summary>Scale relative to the parent.</summary>
    public static readonly TweenProperty<Transform, Vector3> LocalScale = new LocalScaleProperty();

    private sealed class PositionProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.Position;

        public override void Set(Transform target, Vector3 value) => target.Position = value;
    }

    private sealed class LocalPositionProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.LocalPosition;

        public override void Set(Transform target, Vector3 value) => target.LocalPosition = value;
    }

    private sealed class LocalYProperty : TweenProperty<Transform, float>
    {
        public override float Get(Transform target) => target.LocalPosition.Y;

        public override void Set(Transform target, float value)
        {
            var p = target.LocalPosition;
            target.LocalPosition = new Vector3(p.X, value, p.Z);
        }
    }

    private sealed class RotationProperty : TweenProperty<Transform, Quaternion>
    {
        public override Quaternion Get(Transform target) => target.Rotation;

        public override void Set(Transform target, Quaternion value) => target.Rotation = value;
    }

    private sealed class LocalRotationProperty : TweenProperty<Transform, Quaternion>
    {
        public override Quaternion Get(Transform target) => target.LocalRotation;

        public override void Set(Transform target, Quaternion value) => target.LocalRotation = value;
    }

    private sealed class EulerAnglesProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.EulerAngles;

        public override void Set(Transform target, Vector3 value) => target.EulerAngles = value;
    }

    private sealed class LocalEulerAnglesProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.LocalEulerAngles;

        public override void Set(Transform target, Vector3 value) => target.LocalEulerAngles = value;
    }

    private sealed class LocalScaleProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.LocalScale;

        public override void Set(Transform target, Vector3 value) => target.LocalScale = value;
    }
}
