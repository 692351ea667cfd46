/*
 * Checks which parts of a template Scene.Instantiate copies, which it shares and which it leaves
 * behind. Each test builds a template outside the scene, gives a private component references into
 * and out of the template's hierarchy, instantiates it and compares the two. A reference to
 * something inside the template must lead to its counterpart in the copy, while a reference to an
 * outside object must stay the same object. Two tests change the template's collections after the
 * copy is made, so that a collection still shared with the copy would give itself away.
 */
using System.Numerics;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine.Tests.Core;

public sealed class InstantiateTests
{
    /// <summary>
    /// Plain data rather than a component. The list inside it makes the copy go a level deeper than
    /// the holder's own fields.
    /// </summary>
    [Serializable]
    private sealed class Stats
    {
        public int Health = 3;
        public List<int> Marks = [];
    }

    private sealed class Holder : Component
    {
        public int Count;
        public GameObject? Inside;
        public Holder? Sibling;
        public GameObject? Outside;
        public List<Transform> Points = [];
        public Stats Stats = new();
        public readonly string[] Names = ["a"];
        /// <summary>
        /// The comparer ignores case so that a lookup with different casing can tell whether the
        /// copied dictionary kept it.
        /// </summary>
        public Dictionary<string, Transform> Named = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<GameObject> Seen = [];
        public event Action? Changed;

        public int AwakeCount { get; private set; }

        protected internal override void Awake() => AwakeCount++;

        public void RaiseChanged() => Changed?.Invoke();

        /// <summary>
        /// An event can be compared with null only inside its declaring type, so the test has to
        /// ask through this property.
        /// </summary>
        public bool HasSubscribers => Changed is not null;
    }

    [Fact]
    public void CopyRemapsInnerReferencesKeepsOuterAndCopiesValues()
    {
        var scene = new Scene();
        var outside = scene.CreateObject("outside");
        var template = new GameObject("template");
        var child = new GameObject("child", template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.Count = 7;
        holder.Inside = child;
        holder.Sibling = childHolder;
        holder.Outside = outside;
        holder.Points.Add(child.Transform);
        holder.Stats.Health = 9;
        holder.Stats.Marks.Add(4);
        holder.Changed += () => { };
        // The template is in no scene, so adding the component has not woken it. This is the
        // baseline for the check after the copy.
        Assert.Equal(0, holder.AwakeCount);

        var copy = scene.Instantiate(template, new Vector3(10, 0, 0), Math3D.Euler(0, 90, 0));
        var copied = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        Assert.Equal(7, copied.Count);
        Assert.Same(copiedChild, copied.Inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), copied.Sibling);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copiedChild.Transform, Assert.Single(copied.Points));
        Assert.NotSame(holder.Points, copied.Points);
        Assert.NotSame(holder.Stats, copied.Stats);
        Assert.Equal(9, copied.Stats.Health);
        // Added after copying: a shared list would now read [4, 5] in the copy.
        holder.Stats.Marks.Add(5);
        Assert.Equal([4], copied.Stats.Marks);
        // Subscribers of an event are not carried over, unlike the delegates in a list, which are
        // copied and mapped.
        Assert.False(copied.HasSubscribers);
        Assert.Equal(1, copied.AwakeCount);
        Assert.Equal(0, holder.AwakeCount);

        // Local placement of the child is kept under the rotated, moved root.
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
        // A quarter turn about Y takes the local (1, 2, 3) to (3, 2, -1), and the root at (10, 0,
        // 0) moves that to (13, 2, -1). Rounding to four decimals absorbs the error of the
        // rotation.
        var world = copiedChild.Transform.Position;
        Assert.Equal(13f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);
        Assert.Equal(-1f, world.Z, 4);
    }

    [Fact]
    public void UnderAParentKeepsTheTemplatesLocalPlacementAndInactiveState()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var template = new GameObject("template");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var inactive = new GameObject("off", template.Transform);
        inactive.SetActive(false);
        var offHolder = inactive.AddComponent<Holder>();

        var copy = scene.Instantiate(template, parent.Transform);
        // No position is passed, so the template's local (1, 0, 0) is kept and lands on top of the
        // parent's (0, 5, 0).
        Assert.Equal(new Vector3(1, 5, 0), copy.Transform.Position);
        var copiedOff = copy.Transform.GetChild(0).GameObject;
        Assert.False(copiedOff.ActiveSelf);
        // The copy is in the scene, but its object is inactive, so Awake has not run yet.
        Assert.Equal(0, copiedOff.GetComponent<Holder>()!.AwakeCount);
        Assert.NotSame(offHolder, copiedOff.GetComponent<Holder>());
        Assert.Same(copy.Transform, copiedOff.Transform.Parent);
    }

    [Serializable]
    private sealed class Listeners
    {
        public List<Action> Calls = [];
    }

    private sealed class Clicker : Component
    {
        public Listeners OnClick = new();
        public int Clicks;

        public void Click() => Clicks++;
    }

    [Fact]
    public void ListenersInACopiedListCallTheCopyOfTheirTargetAndKeepOuterTargets()
    {
        var scene = new Scene();
        var outside = scene.CreateObject("outside").AddComponent<Clicker>();
        var template = new GameObject("template");
        var clicker = template.AddComponent<Clicker>();
        clicker.OnClick.Calls.Add(clicker.Click);
        clicker.OnClick.Calls.Add(outside.Click);

        // Instantiating a component copies its whole object and returns the matching component of
        // the copy.
        var copy = scene.Instantiate(clicker);
        Assert.NotSame(clicker.OnClick.Calls, copy.OnClick.Calls);
        // Runs each copied delegate once. The first must now have the copy as its target, leaving
        // the template's counter at 0, and the second must still reach the outside component.
        foreach (var call in copy.OnClick.Calls)
        {
            call();
        }

        Assert.Equal(1, copy.Clicks);
        Assert.Equal(0, clicker.Clicks);
        Assert.Equal(1, outside.Clicks);
    }

    [Fact]
    public void ACopyGetsDictionariesAndSetsOfItsOwnWithTheirEntriesMappedAndTheirComparer()
    {
        var scene = new Scene();
        // Outside means not under the template; this object is in no scene either.
        var outside = new GameObject("outside");
        var template = new GameObject("template");
        var child = new GameObject("child", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Named["Hand"] = child.Transform;
        holder.Seen.Add(child);
        holder.Seen.Add(outside);

        var copy = scene.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0);
        // Both changes come after the copy, so a shared dictionary would hold two entries and a
        // shared set none.
        holder.Named["other"] = template.Transform;
        holder.Seen.Clear();

        Assert.Same(copiedChild, Assert.Single(copied.Named).Value);
        // The key was stored as "Hand", so this finds it only if the copy has the case-insensitive
        // comparer.
        Assert.Same(copiedChild, copied.Named["HAND"]);
        Assert.Equal(2, copied.Seen.Count);
        Assert.Contains(copiedChild.GameObject, copied.Seen);
        Assert.Contains(outside, copied.Seen);
    }
}
