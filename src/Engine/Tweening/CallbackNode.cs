namespace Brindlecote.Engine.Tweening;

/// <summary>A point on a sequence's timeline that runs its callback whenever the timeline passes it going forward.</summary>
internal sealed class CallbackNode : TweenNode
{
    internal override object? Target => null;

    internal override void Capture()
    {
    }

    internal override void Evaluate(double local)
    {
    }

    internal override void Recycle()
    {
        ResetCommon();
        Runner.Return(this);
    }
}
