using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Motor;

/// <summary>
/// Steps every enabled <see cref="CharacterMotor"/> of a scene once per fixed step, in the order
/// they were enabled; puts their transforms at the simulated pose at the start of each frame and
/// at the interpolated pose after the frame's updates.
/// </summary>
public sealed class CharacterMotorSystem : SceneSystem
{
    private readonly List<CharacterMotor> motors = [];
    private readonly List<Collider> nearby = new(32);

    // The motors' poses by system index: the passes that only show a pose walk this array.
    private MotorPose[] poses = new MotorPose[64];

    /// <summary>Runs before the physics world's own syncs.</summary>
    public override int Order => -100;

    public int Count => motors.Count;

    internal void Add(CharacterMotor motor)
    {
        if (motor.SystemIndex >= 0)
        {
            return;
        }

        var index = motors.Count;
        if (index == poses.Length)
        {
            Array.Resize(ref poses, poses.Length * 2);
        }

        motors.Add(motor);
        motor.JoinSystem(this, index, ref poses[index]);
    }

    internal ref MotorPose PoseAt(int index) => ref poses[index];

    internal void Remove(CharacterMotor motor)
    {
        var index = motor.SystemIndex;
        if (index < 0)
        {
            return;
        }

        motor.LeaveSystem(poses[index]);

        // Keep the order of the others: motors step in the order they were enabled.
        motors.RemoveAt(index);
        Array.Copy(poses, index + 1, poses, index, motors.Count - index);
        poses[motors.Count] = default;
        for (var i = index; i < motors.Count; i++)
        {
            motors[i].SystemIndex = i;
        }
    }

    /// <summary>Before the fixed steps: the characters stand at their simulated poses again for <c>FixedUpdate</c> and <c>Update</c>.</summary>
    protected internal override void EarlyUpdate()
    {
        for (var i = 0; i < motors.Count; i++)
        {
            CharacterMotor.ShowSimulatedPose(ref poses[i]);
        }
    }

    protected internal override void FixedStep(float deltaTime)
    {
        if (motors.Count == 0)
        {
            return;
        }

        // One pass: each motor's data is fetched once per step, which counts for thousands of
        // characters whose data no longer fits the cache. Starting a tick moves no transform
        // (the frame already showed the simulated poses), so shapes are synced before it alike.
        var world = Scene.GetSystem<PhysicsWorld>();
        world.SyncTransforms();
        for (var i = 0; i < motors.Count; i++)
        {
            // The motor's own callbacks may enable or disable motors: the step ends through the
            // motor, which finds its pose wherever it is now.
            var motor = motors[i];
            CharacterMotor.BeginTick(ref poses[i]);
            motor.Simulate(deltaTime, world, nearby);
            motor.EndTick();
        }

        nearby.Clear();
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        var alpha = Scene.Time.FixedStepAlpha;
        for (var i = 0; i < motors.Count; i++)
        {
            CharacterMotor.InterpolateTransform(ref poses[i], alpha);
        }
    }
}
