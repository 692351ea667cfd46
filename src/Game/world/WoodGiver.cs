using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Idler;

/// <summary>A tree: it gives Wood, sways at each chop, falls away from the last chopper and grows back.</summary>
public sealed class WoodGiver : ResourceGiver
{
    private Sequence fall;

    public override int Give(int requestedCount, CharacterMiningAction? character)
    {
        var given = base.Give(requestedCount, character);
        if (AvailableResourcesAmount > 0)
        {
            PlayChopAnimation(character);
        }
        else
        {
            SetShape(false);
            PlayFallTreeAnimation(character);
        }

        return given;
    }

    /// <summary>Sways the tree 5° away from the chopper and back.</summary>
    public void PlayChopAnimation(CharacterMiningAction? character)
    {
        if (model is null)
        {
            return;
        }

        var f = FacingOf(character);
        var e = model.EulerAngles;
        var runner = TweenRunner.Of(this);
        runner?.CreateSequence()
            .Append(model.TweenRotate(new Vector3(e.X + (5f * f.X), e.Y, e.Z + (5f * f.Z)), 0.2f))
            .Append(model.TweenRotate(e, 0.2f));
    }

    /// <summary>Tips the tree over away from the chopper, sinks it into the ground and hides it.</summary>
    public void PlayFallTreeAnimation(CharacterMiningAction? character)
    {
        SetShape(false);
        if (model is null)
        {
            return;
        }

        var f = FacingOf(character);
        var e = model.EulerAngles;
        var target = model;
        var runner = TweenRunner.Of(this);
        if (runner is null)
        {
            return;
        }

        fall.Kill();
        fall = runner.CreateSequence()
            .Insert(0f, target.TweenRotate(new Vector3(e.X + (90f * f.X), e.Y, e.Z + (90f * f.Z)), 0.4f))
            .Insert(0.5f, target.TweenLocalMoveY(-2f, 1f))
            .OnComplete(HideModel);
    }

    /// <summary>Once full again, the tree grows up out of the ground; its shape returns when it stands.</summary>
    public override void ActionAfterRecoveryAmount()
    {
        if (AvailableResourcesAmount != MaxResourcesAmount || model is null)
        {
            return;
        }

        // A fall still under way would hide the tree that has just grown back.
        fall.Kill();
        model.GameObject.SetActive(true);
        model.LocalPosition = new Vector3(0f, -3f, 0f);
        model.LocalRotation = Quaternion.Identity;
        model.TweenLocalMove(Vector3.Zero, 0.3f).OnComplete(RestoreShape);
    }

    private static Vector3 FacingOf(CharacterMiningAction? character) => character is null ? Vector3.Zero : character.Transform.Forward;
}
