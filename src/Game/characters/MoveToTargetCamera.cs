using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Tools;

/// <summary>
/// A camera rig that follows a target object once all movement of the frame is done. The camera is
/// a child of the rig, so the viewing offset and angle are the camera's local placement. Each axis
/// of position and rotation can be locked to the rig's own value, and the rig either jumps to the
/// target or eases towards it.
/// </summary>
public sealed class MoveToTargetCamera : Component
{
    [SerializeField]
    private Camera? camera;
    private GameObject? target;
    [SerializeField]
    private bool isUseLerp;
    [SerializeField]
    private float lerpSpeedPositionX = 15f;
    [SerializeField]
    private float lerpSpeedPositionY = 15f;
    [SerializeField]
    private float lerpSpeedPositionZ = 15f;
    [SerializeField]
    private float lerpSpeedRotation = 15f;
    [SerializeField]
    private bool lockXPosition;
    [SerializeField]
    private bool lockYPosition;
    [SerializeField]
    private bool lockZPosition;
    [SerializeField]
    private bool lockXRotation;
    [SerializeField]
    private bool lockYRotation;
    [SerializeField]
    private bool lockZRotation;

    /// <summary>The camera the rig carries.</summary>
    public Camera? Camera => camera;

    /// <summary>The followed object; none leaves the rig where it is.</summary>
    public GameObject? Target => target;

    public bool IsUseLerp
    {
        get => isUseLerp;
        set => isUseLerp = value;
    }

    public bool LockXPosition
    {
        get => lockXPosition;
        set => lockXPosition = value;
    }

    public bool LockYPosition
    {
        get => lockYPosition;
        set => lockYPosition = value;
    }

    public bool LockZPosition
    {
        get => lockZPosition;
        set => lockZPosition = value;
    }

    public bool LockXRotation
    {
        get => lockXRotation;
        set => lockXRotation = value;
    }

    public bool LockYRotation
    {
        get => lockYRotation;
        set => lockYRotation = value;
    }

    public bool LockZRotation
    {
        get => lockZRotation;
        set => lockZRotation = value;
    }

    public float LerpSpeedPositionY => lerpSpeedPositionY;

    /// <summary>Authoring: the carried camera and the easing rates (per second).</summary>
    public void Author(Camera carried, bool useLerp = false, float positionSpeed = 15f, float rotationSpeed = 15f)
    {
        camera = carried;
        isUseLerp = useLerp;
        lerpSpeedPositionX = positionSpeed;
        lerpSpeedPositionY = positionSpeed;
        lerpSpeedPositionZ = positionSpeed;
        lerpSpeedRotation = rotationSpeed;
    }

    /// <summary>Follows <paramref name="newTarget"/>, jumping to its position and angles at once.</summary>
    public void SetTarget(GameObject? newTarget)
    {
        target = newTarget;
        JumpToTarget();
    }

    protected override void Start() => JumpToTarget();

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        var own = Transform.Position;
        var goal = target.Transform.Position;
        var desired = new Vector3(lockXPosition ? own.X : goal.X, lockYPosition ? own.Y : goal.Y, lockZPosition ? own.Z : goal.Z);
        var ownAngles = Transform.EulerAngles;
        var goalAngles = target.Transform.EulerAngles;
        var desiredAngles = new Vector3(
            lockXRotation ? ownAngles.X : goalAngles.X,
            lockYRotation ? ownAngles.Y : goalAngles.Y,
            lockZRotation ? ownAngles.Z : goalAngles.Z);
        var allRotationLocked = lockXRotation && lockYRotation && lockZRotation;

        if (!isUseLerp)
        {
            Transform.Position = desired;
            if (!allRotationLocked)
            {
                Transform.EulerAngles = desiredAngles;
            }

            return;
        }

        var dt = Time.DeltaTime;
        Transform.Position = new Vector3(
            Ease(own.X, desired.X, lerpSpeedPositionX, dt),
            Ease(own.Y, desired.Y, lerpSpeedPositionY, dt),
            Ease(own.Z, desired.Z, lerpSpeedPositionZ, dt));
        if (!allRotationLocked)
        {
            // Angles ease as plain numbers: from 350 to 10 the rig turns back through 180.
            Transform.EulerAngles = new Vector3(
                Ease(ownAngles.X, desiredAngles.X, lerpSpeedRotation, dt),
                Ease(ownAngles.Y, desiredAngles.Y, lerpSpeedRotation, dt),
                Ease(ownAngles.Z, desiredAngles.Z, lerpSpeedRotation, dt));
        }
    }

    private static float Ease(float from, float to, float speed, float deltaTime) =>
        from + ((to - from) * MathF.Min(1f, MathF.Max(0f, speed * deltaTime)));

    private void JumpToTarget()
    {
        if (target is null)
        {
            return;
        }

        Transform.Position = target.Transform.Position;
        Transform.EulerAngles = target.Transform.EulerAngles;
    }
}
