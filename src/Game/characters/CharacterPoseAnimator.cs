using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Math;

namespace Brindlecote.Idler;

/// <summary>
/// Poses a character's limbs procedurally from its animation controller's parameters: a walk
/// cycle from "Moving", "VelocityY" and "VelocityMultiplier", a diagonal axe chop for
/// "MiningWood", an overhead pickaxe strike for "MiningStone" and hammer taps for
/// "BuildingWall". The chops last as long as the clips "Chop-Diagonal" and "Chop-Ground" and
/// strike at the middle of each cycle, when the mining action takes its unit.
/// </summary>
public sealed class CharacterPoseAnimator : Component
{
    private static readonly int Moving = Animator.StringToHash("Moving");
    private static readonly int VelocityY = Animator.StringToHash("VelocityY");
    private static readonly int VelocityMultiplier = Animator.StringToHash("VelocityMultiplier");
    private static readonly int MiningWood = Animator.StringToHash("MiningWood");
    private static readonly int MiningStone = Animator.StringToHash("MiningStone");
    private static readonly int BuildingWall = Animator.StringToHash("BuildingWall");

    // Arm angles (x: raise forward is negative, z: across the body) over one chop, as (phase, x, z).
    private static readonly Vector3[] DiagonalChop = [new(0f, -20f, 0f), new(0.38f, -160f, -35f), new(0.5f, 10f, 35f), new(0.62f, 20f, 30f), new(1f, -20f, 0f)];
    private static readonly Vector3[] GroundChop = [new(0f, -30f, 0f), new(0.4f, -175f, 0f), new(0.5f, 5f, 0f), new(0.65f, 10f, 0f), new(1f, -30f, 0f)];
    private static readonly Vector3[] HammerTap = [new(0f, -60f, 0f), new(0.4f, -120f, 0f), new(0.5f, -30f, 0f), new(0.6f, -35f, 0f), new(1f, -60f, 0f)];

    private Animator? animator;
    private Transform? body;
    private Transform? leftArm;
    private Transform? rightArm;
    private Transform? leftLeg;
    private Transform? rightLeg;
    private float bodyHeight;
    private float woodCycle = 0.9f;
    private float stoneCycle = 1f;
    private float hammerCycle = 0.5f;

    private float walkPhase;
    private float walkWeight;
    private float woodWeight;
    private float stoneWeight;
    private float hammerWeight;
    private float woodPhase;
    private float stonePhase;
    private float hammerPhase;

    // The limbs hold the neutral pose, written when every weight last reached zero.
    private bool neutral;

    // The angles last written to each limb: a limb whose angles stay (the legs while chopping)
    // is not written again, so its transform is not even read.
    private bool written;
    private float lastSwing;
    private Vector2 lastRight;
    private Vector2 lastLeft;
    private Vector3 lastBody;

    /// <summary>Authoring: the animated parts, each rotating about its own pivot (shoulder, hip).</summary>
    internal void Author(Animator controller, Transform torso, Transform armLeft, Transform armRight, Transform legLeft, Transform legRight, float hammerSeconds)
    {
        animator = controller;
        body = torso;
        leftArm = armLeft;
        rightArm = armRight;
        leftLeg = legLeft;
        rightLeg = legRight;
        bodyHeight = torso.LocalPosition.Y;
        hammerCycle = hammerSeconds > 0f ? hammerSeconds : hammerCycle;
    }

    protected override void Start()
    {
        if (animator is null)
        {
            return;
        }

        foreach (var clip in animator.Clips)
        {
            if (clip.Name == "Chop-Diagonal" && clip.Length > 0f)
            {
                woodCycle = clip.Length;
            }
            else if (clip.Name == "Chop-Ground" && clip.Length > 0f)
            {
                stoneCycle = clip.Length;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (animator is null || body is null || leftArm is null || rightArm is null || leftLeg is null || rightLeg is null)
        {
            return;
        }

        var dt = Time.DeltaTime * animator.Speed;
        var moving = animator.GetBool(Moving);
        var speed = System.Math.Clamp(animator.GetFloat(VelocityY), 0f, 1.3f);
        var multiplier = animator.GetFloat(VelocityMultiplier);
        if (multiplier <= 0f)
        {
            multiplier = 1f;
        }

        walkWeight = Approach(walkWeight, moving ? System.Math.Min(1f, speed) : 0f, dt * 8f);
        walkPhase = (walkPhase + (dt * MathF.Tau * 1.4f * multiplier * MathF.Max(speed, 0.3f))) % MathF.Tau;

        woodWeight = Blend(ref woodPhase, woodWeight, animator.GetBool(MiningWood), dt, woodCycle);
        stoneWeight = Blend(ref stonePhase, stoneWeight, animator.GetBool(MiningStone), dt, stoneCycle);
        hammerWeight = Blend(ref hammerPhase, hammerWeight, animator.GetBool(BuildingWall), dt, hammerCycle);

        if (walkWeight == 0f && woodWeight == 0f && stoneWeight == 0f && hammerWeight == 0f)
        {
            // Standing idle: the pose is the same every frame, so write it once.
            if (neutral)
            {
                return;
            }

            neutral = true;
        }
        else
        {
            neutral = false;
        }

        var swing = MathF.Sin(walkPhase) * walkWeight;
        if (!written || swing != lastSwing)
        {
            leftLeg.LocalRotation = Math3D.Euler(swing * 35f, 0f, 0f);
            rightLeg.LocalRotation = Math3D.Euler(-swing * 35f, 0f, 0f);
            lastSwing = swing;
        }

        var walkLeftArm = new Vector2(-swing * 28f, 0f);
        var walkRightArm = new Vector2(swing * 28f, 0f);

        // One action at a time in practice; blend them in order so a fade-out overlaps a fade-in.
        var right = walkRightArm;
        var left = walkLeftArm;
        right = Vector2.Lerp(right, Sample(DiagonalChop, woodPhase), woodWeight);
        left = Vector2.Lerp(left, new Vector2(-30f, 0f), woodWeight);
        var overhead = Sample(GroundChop, stonePhase);
        right = Vector2.Lerp(right, overhead, stoneWeight);
        left = Vector2.Lerp(left, overhead with { Y = -overhead.Y }, stoneWeight);
        right = Vector2.Lerp(right, Sample(HammerTap, hammerPhase), hammerWeight);
        left = Vector2.Lerp(left, new Vector2(-40f, 15f), hammerWeight);

        if (!written || right != lastRight)
        {
            rightArm.LocalRotation = Math3D.Euler(right.X, 0f, right.Y);
            lastRight = right;
        }

        if (!written || left != lastLeft)
        {
            leftArm.LocalRotation = Math3D.Euler(left.X, 0f, -left.Y);
            lastLeft = left;
        }

        // Lean into a ground strike and bob with the steps.
        var lean = stoneWeight * System.Math.Max(0f, 1f - (MathF.Abs(stonePhase - 0.55f) * 4f)) * 18f;
        var twist = woodWeight * MathF.Sin(woodPhase * MathF.Tau) * 15f;
        var bob = MathF.Abs(MathF.Sin(walkPhase)) * 0.06f * walkWeight;
        var pose = new Vector3(lean, twist, bob);
        if (!written || pose != lastBody)
        {
            body.LocalRotation = Math3D.Euler(lean, twist, 0f);
            body.LocalPosition = body.LocalPosition with { Y = bodyHeight + bob };
            lastBody = pose;
        }

        written = true;
    }

    private static float Blend(ref float phase, float weight, bool on, float dt, float cycle)
    {
        if (on)
        {
            phase = weight <= 0f ? 0f : (phase + (dt / cycle)) % 1f;
        }

        return Approach(weight, on ? 1f : 0f, dt * 10f);
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>The (x, z) arm angles at a phase of a keyframed cycle, eased between keys.</summary>
    private static Vector2 Sample(Vector3[] keys, float phase)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            if (phase <= keys[i].X)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var t = (phase - a.X) / MathF.Max(1e-5f, b.X - a.X);
                t = t * t * (3f - (2f * t));
                return new Vector2(a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t));
            }
        }

        return new Vector2(keys[^1].Y, keys[^1].Z);
    }
}
