using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// Starting tweens on components, on the <see cref="TweenRunner"/> of the component's scene.
/// Durations are in seconds of scaled time; every tween starts with the default ease
/// (<see cref="Ease.OutQuad"/>) and one cycle. On a detached object nothing starts and the empty
/// handle comes back.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Tweens any property of a component, e.g. one a facility defines for its own components.</summary>
    public static Tween TweenTo<TTarget, TValue>(this TTarget target, TweenProperty<TTarget, TValue> property, TValue endValue, float duration)
        where TTarget : Component
        where TValue : struct
    {
        var runner = RunnerOf(target);
        return runner is null ? default : runner.To(target, property, endValue, duration);
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 position, float duration) =>
        transform.TweenTo(TransformProperties.Position, position, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 localPosition, float duration) =>
        transform.TweenTo(TransformProperties.LocalPosition, localPosition, duration);

    /// <summary>Moves the local height (y) only.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float localY, float duration) =>
        transform.TweenTo(TransformProperties.LocalY, localY, duration);

    /// <summary>Turns to world Euler angles in degrees, the shortest way or through the full angles.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullAngle
            ? transform.TweenTo(TransformProperties.EulerAngles, eulerAngles, duration)
            : transform.TweenTo(TransformProperties.Rotation, Math3D.Euler(eulerAngles), duration);

    /// <summary>Turns to local Euler angles in degrees, the shortest way or through the full angles.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 localEulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullAngle
            ? transform.TweenTo(TransformProperties.LocalEulerAngles, localEulerAngles, duration)
            : transform.TweenTo(TransformProperties.LocalRotation, Math3D.Euler(localEulerAngles), duration);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion rotation, float duration) =>
        transform.TweenTo(TransformProperties.Rotation, rotation, duration);

    /// <summary>Turns to a local rotation the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Quaternion localRotation, float duration) =>
        transform.TweenTo(TransformProperties.LocalRotation, localRotation, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 localScale, float duration) =>
        transform.TweenTo(TransformProperties.LocalScale, localScale, duration);

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float uniformScale, float duration) =>
        transform.TweenTo(TransformProperties.LocalScale, new Vector3(uniformScale), duration);

    /// <summary>Punches the local scale by up to <paramref name="punch"/> and back to where it was (see <see cref="TweenRunner.Punch"/>).</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperties.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local position by up to <paramref name="punch"/> and back to where it was.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperties.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local Euler angles by up to <paramref name="punch"/> degrees and back to where they were.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperties.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Tweens a value through a getter and a setter (see <see cref="TweenRunner.To{TValue}"/>) on
    /// <paramref name="owner"/>'s scene; the tween ends silently when the owner is destroyed and is
    /// among the owner's tweens for <see cref="KillTweens"/>.
    /// </summary>
    public static Tween TweenTo<TValue>(this Component owner, Func<TValue> getter, Action<TValue> setter, TValue endValue, float duration)
        where TValue : struct
    {
        var runner = RunnerOf(owner);
        return runner is null ? default : runner.To(getter, setter, endValue, duration).SetLink(owner);
    }

    /// <summary>An empty sequence on <paramref name="owner"/>'s scene (not linked to the owner); fill it in the same frame.</summary>
    public static Sequence CreateSequence(this Component owner)
    {
        var runner = RunnerOf(owner);
        return runner is null ? default : runner.CreateSequence();
    }

    /// <summary>Kills, without completing, every tween of this component and every sequence holding one.</summary>
    public static int KillTweens(this Component target) =>
        target.GameObject.Scene?.FindSystem<TweenRunner>()?.KillAll(target) ?? 0;

    private static Tween Punch<TTarget>(TTarget target, TweenProperty<TTarget, Vector3> property, Vector3 punch, float duration, int vibrato, float elasticity)
        where TTarget : Component
    {
        var runner = RunnerOf(target);
        return runner is null ? default : runner.Punch(target, property, punch, duration, vibrato, elasticity);
    }

    private static TweenRunner? RunnerOf(Component target)
    {
        var scene = target.GameObject.Scene;
        if (scene is null)
        {
            Log.Warning($"Tween on '{target.GameObject.Name}' not started: the object is not in a scene.");
            return null;
        }

        return scene.GetSystem<TweenRunner>();
    }
}
