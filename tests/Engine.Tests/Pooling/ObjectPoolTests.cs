/*
 * Checks how ObjectPool hands out copies of a template and takes them back, driven through a
 * HeadlessHost whose frames last 0.1 s. The tests take copies, return them with a delay, step the
 * host past that delay and then look at ActiveInHierarchy. CreatedCount tells reuse apart from
 * making new copies.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Pooling;

namespace Brindlecote.Engine.Tests.Pooling;

public sealed class ObjectPoolTests
{
    [Fact]
    public void ACopyReturnedAfterItsDelayIsReusedAtTheNewPlace()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var pool = host.Scene.GetSystem<ObjectPool>();
        var template = new GameObject("fx");

        var first = pool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // The delay ends between two frames: two steps reach 0.2 s and the copy is still in use,
        // the third reaches 0.3 s and switches it off.
        pool.Return(first, 0.25f);
        host.Step(2);
        Assert.True(first.ActiveInHierarchy);
        host.Step(1);
        Assert.False(first.ActiveInHierarchy);

        var second = pool.Take(template, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, 5), second.Transform.Position);
        // The one free copy is already out again, so this take has to make another, which brings
        // the count to 2.
        Assert.NotSame(first, pool.Take(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, pool.CreatedCount);
    }

    [Fact]
    public void ReservedCopiesArePreparedAndTakenWithoutMakingMoreAndTheirReturnsAllocateNothing()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var pool = host.Scene.GetSystem<ObjectPool>();
        var template = new GameObject("fx");
        var prepared = new List<GameObject>();

        pool.Reserve(template, 3, prepared.Add);
        Assert.Equal(3, pool.CreatedCount);
        Assert.All(prepared, copy => Assert.False(copy.ActiveInHierarchy));

        var taken = Enumerable.Range(0, 3).Select(_ => pool.Take(template, Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(3, pool.CreatedCount);
        Assert.Equal(prepared.ToHashSet(), taken.ToHashSet());

        // All three come back in one frame, later than any came back before.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A delay of 0.05 s is shorter than one frame, so a single step brings all three back
        // within the measured stretch.
        foreach (var copy in taken)
        {
            pool.Return(copy, 0.05f);
        }

        host.Step(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(taken, copy => Assert.False(copy.ActiveInHierarchy));
    }
}
