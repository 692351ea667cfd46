/*
 * Checks how the camera rig follows a target that moves during Update, both when it snaps and when
 * it eases. The Rig method builds the rig, a child camera and a walking target, and returns the
 * rig and the target. A test calls SetTarget, which puts the rig on the target at once, then
 * changes the target or the locks and steps the host to see how the rig follows.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Rendering;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.characters;

public sealed class MoveToTargetCameraTests
{
    private readonly HeadlessHost host = new(frameDelta: 1f / 60f);

    private Scene Scene => host.Scene;

    /// <summary>A target that walks along +x by one unit per frame in <c>Update</c>.</summary>
    private sealed class Walker : Component
    {
        public Vector3 PerFrame = Vector3.UnitX;

        protected override void Update() => Transform.Position += PerFrame;
    }

    private (MoveToTargetCamera Rig, GameObject Target) Rig(bool lerp = false)
    {
        var rigObject = Scene.CreateObject("rig");
        var cameraObject = Scene.CreateObject("camera", rigObject.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 13.5f, -10f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        var rig = rigObject.AddComponent<MoveToTargetCamera>();
        rig.Author(cameraObject.AddComponent<Camera>(), lerp);
        var target = Scene.CreateObject("target");
        target.Transform.SetPositionAndRotation(new Vector3(5f, 1f, 5f), Math3D.Euler(0f, 30f, 0f));
        var walker = target.AddComponent<Walker>();

        // Let the rig start (with no target yet, it stays put) before the tests steer it.
        walker.Enabled = false;
        // The walker is off during this frame, so the target is still at (5, 1, 5), the start that
        // later numbers such as 5 + 2 build on.
        host.Step();
        walker.Enabled = true;
        return (rig, target);
    }

    [Fact]
    public void WithoutEasingTheRigStandsOnTheTargetAfterItMovesEachFrame()
    {
        var (rig, target) = Rig();
        rig.SetTarget(target);
        Assert.Equal(target.Transform.Position, rig.Transform.Position);
        Assert.Equal(30f, rig.Transform.EulerAngles.Y, 3);

        for (var i = 0; i < 10; i++)
        {
            host.Step();
            // Equality holds only if the rig moves after the target's Update; going first would
            // leave it 1 unit behind.
            Assert.Equal(target.Transform.Position, rig.Transform.Position);
        }

        Assert.NotNull(rig.Camera);
    }

    [Fact]
    public void LockedAxesKeepTheRigsOwnValues()
    {
        var (rig, target) = Rig();
        rig.SetTarget(target);
        // Locked after SetTarget has taken over height 1 and yaw 30, the values that must remain
        // while the target climbs to 7 and turns to 120.
        rig.LockYPosition = true;
        rig.LockXRotation = rig.LockYRotation = rig.LockZRotation = true;
        target.GetComponent<Walker>()!.PerFrame = new Vector3(1f, 2f, 0.5f);
        target.Transform.Rotation = Math3D.Euler(0f, 120f, 0f);

        host.Step(3);

        Assert.Equal(1f, rig.Transform.Position.Y);
        Assert.Equal(target.Transform.Position.X, rig.Transform.Position.X);
        Assert.Equal(target.Transform.Position.Z, rig.Transform.Position.Z);
        Assert.Equal(30f, rig.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void EasingClosesAQuarterPerFrameAtSixtyFramesAndAllOfItOnALongFrame()
    {
        var (rig, target) = Rig(lerp: true);
        rig.SetTarget(target);
        target.GetComponent<Walker>()!.PerFrame = Vector3.Zero;
        target.Transform.Position += new Vector3(8f, 0f, 0f);

        host.Step();
        Assert.Equal(5f + 2f, rig.Transform.Position.X, 4);

        // A quarter per 1/60 s is a rate of 15 per second; 0.1 s gives 1.5, which is capped at 1,
        // so the rig lands on 13 without overshooting.
        host.FrameDelta = 0.1f;
        host.Step();
        Assert.Equal(13f, rig.Transform.Position.X, 4);
    }

    [Fact]
    public void EasedAngleGoesTheLongWayAsPlainNumbers()
    {
        var (rig, target) = Rig(lerp: true);
        target.GetComponent<Walker>()!.PerFrame = Vector3.Zero;
        target.Transform.Rotation = Math3D.Euler(0f, 350f, 0f);
        rig.SetTarget(target);
        target.Transform.Rotation = Math3D.Euler(0f, 10f, 0f);

        var seen = new List<float>();
        // Three quarters of the gap remain after a frame, so 40 frames shrink 340° to about
        // 0.003°.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            seen.Add(rig.Transform.EulerAngles.Y);
        }

        // A quarter of the way from 350 down to 10 is 265, not past 0.
        Assert.Equal(265f, seen[0], 1);
        // The second frame gives 201.25, inside this range; the short way over 0 would not come
        // near it.
        Assert.Contains(seen, y => y is > 150f and < 210f);
        Assert.Equal(10f, seen[^1], 1);
    }

}
