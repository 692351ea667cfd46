/*
 * Covers the object tree: how placement composes through parents, how scene membership and active
 * state follow an object when it moves, and how lookups, tags, layers and destruction treat a
 * subtree. Most tests build a small tree directly in a scene and need no frames; destruction is
 * the exception, because it takes effect only when a host steps. A nested component counts its
 * enable and disable calls, and also serves as the thing to be found in the lookup tests.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine.Tests.Core;

public sealed class HierarchyTests
{
    private sealed class Marker : Component
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        protected internal override void OnEnable() => Enables++;

        protected internal override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Compares by distance, since composed rotations leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPlacementComposesUpTheParentChain()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // +z of the parent points along world +x; its scale doubles the offset.
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        // The two yaws of 90 degrees add up to 180, which turns the child's forward to world -z.
        Near(new Vector3(0, 180, 0), child.Transform.EulerAngles);
        Near(new Vector3(0, 0, -1), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Writing world values stores the matching local ones.
        child.Transform.Position = new Vector3(10, 0, 4);
        // The world offset from the parent is (0, 0, 4). Undoing the parent's 90 degree yaw turns
        // it into (-4, 0, 0), and dividing by its scale of 2 gives -2.
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        child.Transform.EulerAngles = new Vector3(0, 270, 0);
        // World yaw 270 less the parent's 90 leaves 180.
        Near(new Vector3(0, 180, 0), child.Transform.LocalEulerAngles);

        // Moving the parent moves the child's world position with it.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 4), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldOrTheLocalPlacement(bool worldPositionStays)
    {
        var scene = new Scene();
        var a = scene.CreateObject("a").At(new Vector3(1, 0, 0));
        var b = scene.CreateObject("b").At(new Vector3(0, 0, 5));
        b.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var item = scene.CreateObject("item", a.Transform);
        item.Transform.LocalPosition = new Vector3(0, 1, 0);

        item.Transform.SetParent(b.Transform, worldPositionStays);

        Assert.Same(b.Transform, item.Transform.Parent);
        Assert.Empty(a.Transform.Children);
        if (worldPositionStays)
        {
            // The item stood at (1, 1, 0) under a. Keeping it there with no world rotation needs a
            // local yaw of 180 to cancel the one b has.
            Near(new Vector3(1, 1, 0), item.Transform.Position);
            Near(new Vector3(0, 180, 0), item.Transform.LocalEulerAngles);
        }
        else
        {
            Near(new Vector3(0, 1, 0), item.Transform.LocalPosition);
            // The local offset (0, 1, 0) is kept and now counts from b at (0, 0, 5); b's yaw does
            // not alter an offset along y.
            Near(new Vector3(0, 1, 5), item.Transform.Position);
        }

        // Leaving a parent does not leave the scene: the item becomes one of its roots.
        item.Transform.SetParent(null);
        Assert.Null(item.Transform.Parent);
        Assert.Contains(item, scene.Roots);
        Assert.Same(scene, item.Scene);
    }

    [Fact]
    public void AComponentIsInTheSceneItsObjectIsInWhereverTheObjectGoes()
    {
        var first = new Scene("first");
        var second = new Scene("second");
        var loose = new GameObject("loose");
        var marker = loose.AddComponent<Marker>();
        // Reading the scene of an object that is in none throws rather than giving null.
        Assert.Throws<InvalidOperationException>(() => marker.Scene);
        Assert.Same(loose.Transform, marker.Transform);

        first.Add(loose);
        // The child is given only a parent, and gets its scene through it.
        var child = new GameObject("child", loose.Transform);
        var inChild = child.AddComponent<Marker>();
        Assert.Equal((first, first), (marker.Scene, inChild.Scene));

        // Under an object of another scene, the whole subtree is in that scene.
        loose.Transform.SetParent(second.CreateObject("holder").Transform);
        Assert.Equal((second, second), (marker.Scene, inChild.Scene));

        // A component added after the move must also report the new scene, not the one the object
        // was first added to.
        var late = loose.AddComponent<Marker>();
        Assert.Same(second, late.Scene);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndAnObjectCannotGoUnderItsOwnDescendant()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var a = scene.CreateObject("a", root.Transform);
        var b = scene.CreateObject("b", root.Transform);
        var c = scene.CreateObject("c", root.Transform);

        // Moving c to the front shifts the others along by one, so b goes from index 1 to 2.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.Name));
        Assert.Equal(2, b.Transform.GetSiblingIndex());
        Assert.Same(a.Transform, root.Transform.Find("a"));

        a.Transform.SetParent(b.Transform);
        Assert.Equal(["c", "b"], root.Transform.Children.Select(t => t.Name));
        // At this point a is below b, which is below root, so putting root under a would close a
        // loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
        Assert.Same(root.Transform, a.Transform.Root);
        // An object has its Transform from the start and can hold only one; the refused call must
        // not leave a second behind.
        Assert.Throws<ArgumentException>(() => a.AddComponent<Transform>());
        Assert.Single(a.GetComponents<Transform>());
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndOutAgainEnables()
    {
        var scene = new Scene();
        var off = scene.CreateObject("off");
        off.SetActive(false);
        var on = scene.CreateObject("on");
        var item = scene.CreateObject("item", on.Transform);
        var marker = item.AddComponent<Marker>();

        item.Transform.SetParent(off.Transform);
        // The item's own flag stays true under an inactive parent; only its state in the hierarchy
        // changes. That is why moving it back is enough to enable it again.
        Assert.True(item.ActiveSelf);
        Assert.False(item.ActiveInHierarchy);
        Assert.False(marker.IsActiveAndEnabled);

        item.Transform.SetParent(on.Transform);
        Assert.True(item.ActiveInHierarchy);
        // Enabled when added and again on the way back, disabled once in between.
        Assert.Equal((2, 1), (marker.Enables, marker.Disables));
    }

    [Fact]
    public void LookupsWalkTheHierarchyInOrderAndReachInactiveObjectsWhenAsked()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var first = scene.CreateObject("first", root.Transform);
        var deep = scene.CreateObject("deep", first.Transform).AddComponent<Marker>();
        var hidden = scene.CreateObject("hidden", root.Transform);
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var last = scene.CreateObject("last", root.Transform).AddComponent<Marker>();

        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        // Depth first in sibling order: the marker below first comes before the one on last.
        Assert.Equal([deep, last], root.GetComponentsInChildren<Marker>());
        Assert.Equal([deep, hiddenMarker, last], root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The search starts at the object itself, and being inactive it is passed over unless
        // inactive ones are asked for.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, hidden.GetComponentInChildren<Marker>(includeInactive: true));

        var grandchild = scene.CreateObject("grandchild", deep.Transform);
        // With a marker on first as well, the grandchild has two above it, and the nearest must
        // win.
        first.AddComponent<Marker>();
        Assert.Same(deep, grandchild.GetComponentInParent<Marker>());
        Assert.Same(first.GetComponent<Marker>(), first.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponentInParent<Marker>());
        var underHidden = scene.CreateObject("under hidden", hidden.Transform);
        // The object is inactive through its parent, so the upward search finds nothing by
        // default, though a marker sits right above it.
        Assert.Null(underHidden.GetComponentInParent<Marker>());
        Assert.Same(hiddenMarker, underHidden.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(first.GetComponent<Marker>(), scene.FindComponent<Marker>());
        Assert.Equal([first.GetComponent<Marker>()!, deep, last], scene.FindComponents<Marker>());
        // The markers on first, deep, hidden and last.
        Assert.Equal(4, scene.FindComponents<Marker>(includeInactive: true).Count);
    }

    [Fact]
    public void NamesTagsAndLayersAreFoundAgain()
    {
        var scene = new Scene();
        var tree = scene.CreateObject("Tree");
        tree.Tag = "ResourceGiver";
        tree.SetLayerByName("Action");
        var rock = scene.CreateObject("Rock", tree.Transform);
        rock.Tag = "ResourceGiver";
        var hiddenRock = scene.CreateObject("Hidden rock");
        hiddenRock.Tag = "ResourceGiver";
        hiddenRock.SetActive(false);

        var found = new List<GameObject>();
        scene.FindObjectsWithTag("ResourceGiver", found);

        // Parent before child, and the inactive rock is left out although it has the tag.
        Assert.Equal([tree, rock], found);
        Assert.True(rock.CompareTag("ResourceGiver"));
        Assert.Equal(Layers.NameToLayer("Action"), tree.Layer);
        Assert.Equal("Action", Layers.LayerToName(tree.Layer));
        Assert.True(LayerMask.GetMask("Action").Contains(tree.Layer));
        // A layer is not passed down: rock is a child of tree but stays off the Action layer.
        Assert.False(LayerMask.GetMask("Action").Contains(rock.Layer));
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
    }

    [Fact]
    public void DestroyingAnObjectTakesItsSubtreeAtTheEndOfTheFrame()
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("parent");
        var child = host.Scene.CreateObject("child", parent.Transform);
        var marker = child.AddComponent<Marker>();
        host.Step();

        parent.Destroy();
        // Destroy only marks the object; until the frame ends it is still a root and does not
        // count as destroyed.
        Assert.Contains(parent, host.Scene.Roots);
        Assert.False(parent.IsDestroyed);
        host.Step();

        Assert.DoesNotContain(parent, host.Scene.Roots);
        Assert.True(child.IsDestroyed);
        Assert.True(marker.IsDestroyed);
        // The marker goes down with its parent's subtree, yet is told of it just once.
        Assert.Equal(1, marker.Disables);
        Assert.Null(host.Scene.FindComponent<Marker>(includeInactive: true));
    }

    [Fact]
    public void AZeroRotationIsReadAsNoRotation()
    {
        var scene = new Scene();
        var go = scene.CreateObject("unset").At(new Vector3(1, 2, 3));
        // The default quaternion is all zeros, unlike the identity, whose W is 1. It must act as
        // no rotation, so the child's offset still lands one unit along z.
        go.Transform.LocalRotation = default;
        var child = scene.CreateObject("child", go.Transform);
        child.Transform.LocalPosition = Vector3.UnitZ;

        Near(new Vector3(1, 2, 4), child.Transform.Position);
        Near(Vector3.UnitZ, Math3D.Rotate(go.Transform.Rotation, Vector3.UnitZ));
    }

    [Fact]
    public void EveryMoveOfAnAncestorShowsInADescendantsVersionEvenUnread()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle", root.Transform);
        var leaf = new GameObject("leaf", middle.Transform);
        // Add returns false for a number already in the set, so each assertion below means the
        // version differs from all those seen so far, not just the last.
        var seen = new HashSet<int> { leaf.Transform.Version };

        // Moves with no read of the leaf's placement in between: each must still show.
        for (var i = 1; i <= 3; i++)
        {
            root.Transform.Position = new Vector3(i, 0f, 0f);
            Assert.True(seen.Add(leaf.Transform.Version), $"move {i} left the version unchanged");
        }

        // A new parent with a small counter of its own must not bring back a number seen before.
        var other = new GameObject("other");
        leaf.Transform.SetParent(other.Transform);
        Assert.True(seen.Add(leaf.Transform.Version));
        leaf.Transform.SetParent(null);
        Assert.True(seen.Add(leaf.Transform.Version));
        // Neither change of parent moved the leaf: it keeps the place the root's third move gave
        // it.
        Assert.Equal(new Vector3(3f, 0f, 0f), leaf.Transform.Position);
    }
}
