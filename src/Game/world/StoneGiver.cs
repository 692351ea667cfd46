using Brindlecote.Engine.Tweening;

namespace Brindlecote.Idler;

/// <summary>A rock: it gives Stone, sinks into the ground when spent and rises again when refilled.</summary>
public sealed class StoneGiver : ResourceGiver
{
    private Tween sink;

    public override void ActionAfterSpentAllResources()
    {
        SetShape(false);
        if (model is null)
        {
            return;
        }

        sink = model.TweenLocalMoveY(-2f, 0.5f).OnComplete(HideModel);
    }

    public override void ActionAfterRecoveryAmount()
    {
        if (AvailableResourcesAmount != MaxResourcesAmount || model is null)
        {
            return;
        }

        // A sink still under way would hide the rock that has just come back.
        sink.Kill();
        model.GameObject.SetActive(true);
        model.TweenLocalMoveY(0f, 0.5f).OnComplete(RestoreShape);
    }
}
