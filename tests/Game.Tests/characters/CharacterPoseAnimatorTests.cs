/*
 * Checks the poses of a character by reading limb rotations, with no rendering involved. Build
 * makes a bare skeleton, hands its parts to CharacterPoseAnimator and returns the pieces that the
 * tests read. A test then sets Animator parameters by name, steps the host so that the pose is
 * worked out again, and compares the resulting local rotations.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.characters;

public sealed class CharacterPoseAnimatorTests
{
    private sealed record Rig(HeadlessHost Host, Animator Animator, Transform ArmRight, Transform LegLeft);

    private static Rig Build()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var root = host.Scene.CreateObject("character");
        Transform Part(string name)
        {
            var part = new GameObject(name);
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            return part.Transform;
        }

        var torso = Part("Torso");
        torso.LocalPosition = new Vector3(0f, 1f, 0f);
        var armRight = Part("ArmR");
        var legLeft = Part("LegL");
        var animator = root.AddComponent<Animator>();
        animator.SetClips([new AnimationClip("Chop-Diagonal", 0.8f), new AnimationClip("Chop-Ground", 1.2f)]);
        root.AddComponent<CharacterPoseAnimator>().Author(animator, torso, Part("ArmL"), armRight, legLeft, Part("LegR"), 0.5f);
        // One frame runs before the rig is handed out, so the tests start from components that
        // have already been stepped.
        host.Step();
        return new Rig(host, animator, armRight, legLeft);
    }

    /// <summary>
    /// Folds the angle into a signed range around 0: a pitch of 340° reads as −20°, without which a
    /// backward swing could not give the negative minimum tested below.
    /// </summary>
    private static float Pitch(Transform t) => Math3D.DeltaAngle(0f, Math3D.ToEuler(t.LocalRotation).X);

    [Fact]
    public void StandingStillKeepsTheLegsStraightAndWalkingSwingsThem()
    {
        var rig = Build();
        rig.Host.Step(30);
        Assert.Equal(0f, Pitch(rig.LegLeft), 3);

        rig.Animator.SetBool("Moving", true);
        rig.Animator.SetFloat("VelocityY", 1f);
        var pitches = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            pitches.Add(Pitch(rig.LegLeft));
        }

        Assert.True(pitches.Max() > 20f && pitches.Min() < -20f, $"swing {pitches.Min()}..{pitches.Max()}");
    }

    [Theory]
    [InlineData("MiningWood")]
    [InlineData("MiningStone")]
    [InlineData("BuildingWall")]
    public void EachWorkRaisesTheToolArmAndLowersItWhenDone(string work)
    {
        var rig = Build();

        rig.Animator.SetBool(work, true);
        // The arm hangs along -y at rest; a strike lifts the hand above the shoulder.
        var highestHand = -1f;
        // Fifty frames are one second. The highest point is kept because the last frame may catch
        // the arm on its way down.
        for (var i = 0; i < 50; i++)
        {
            rig.Host.Step();
            highestHand = MathF.Max(highestHand, Vector3.Transform(-Vector3.UnitY, rig.ArmRight.LocalRotation).Y);
        }

        Assert.True(highestHand > 0.3f, $"the arm is raised for the strike ({highestHand})");

        rig.Animator.SetBool(work, false);
        rig.Host.Step(20);
        // A Y below −0.9 puts the arm within about 26° of hanging straight down.
        Assert.True(Vector3.Transform(-Vector3.UnitY, rig.ArmRight.LocalRotation).Y < -0.9f);
    }
}
