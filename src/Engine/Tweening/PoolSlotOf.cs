namespace Brindlecote.Engine.Tweening;

/// <summary>The pool slot of node type <typeparamref name="T"/>.</summary>
internal static class PoolSlotOf<T>
    where T : TweenNode
{
    internal static readonly int Index = PoolSlot.Next();
}
