/*
 * Pins down when a scene calls the lifecycle methods of its components, and in which order. A
 * Recorder appends the name of each callback to a list, a HeadlessHost advances the scene frame by
 * frame, and the tests compare the list with the expected sequence. Its OnUpdate hook lets a test
 * create, destroy, deactivate or throw in the middle of the update walk. Many checks filter out
 * FixedUpdate because the number of fixed steps in a frame is not what they are about. Some tests
 * clear the list after a first step, to leave waking and starting out of the comparison.
 */
using Brindlecote.Engine.Hosting;

namespace Brindlecote.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        public Action<Recorder>? OnUpdate { get; set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected internal override void Update()
        {
            // Recorded before the hook runs, so an update that throws is still counted.
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void FrameRunsCallbacksInStageOrder()
    {
        // With this frame length the first step holds exactly one FixedUpdate, so the list can be
        // compared whole.
        var host = new HeadlessHost(frameDelta: 0.02f);
        var recorder = host.Scene.CreateObject("a").AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, before any frame is stepped.
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);

        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], recorder.Calls);
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsNextFrame()
    {
        var host = new HeadlessHost();
        var spawner = host.Scene.CreateObject("spawner").AddComponent<Recorder>();
        Recorder? spawned = null;
        spawner.OnUpdate = r =>
        {
            // The ??= creates the child in the first update only; later frames leave it alone.
            spawned ??= r.GameObject.Scene!.CreateObject("child").AddComponent<Recorder>();
        };

        host.Step();
        // The child missed this frame's start pass, and until it has started it gets no LateUpdate
        // either.
        Assert.Equal(["Awake", "OnEnable"], spawned!.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], spawned.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void DeactivationCascadesAndReactivationDoesNotRestart()
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Recorder>();
        host.Step();
        child.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Deactivating the parent leaves the child's own flag set, which is why reactivating the
        // parent is enough to bring the child back.
        Assert.True(child.GameObject.ActiveSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();
        // The frame stepped while inactive adds nothing, and coming back brings neither a second
        // Awake nor a second Start.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], child.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        var scene = new Scene();
        var go = new GameObject("off");
        go.SetActive(false);
        var recorder = go.AddComponent<Recorder>();
        // Entering the scene wakes nothing while the object is inactive; the later SetActive(true)
        // does, without a frame being stepped.
        scene.Add(go);
        Assert.Empty(recorder.Calls);
        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrame()
    {
        var host = new HeadlessHost();
        var recorder = host.Scene.CreateObject("a").AddComponent<Recorder>();
        host.Step();
        recorder.Calls.Clear();
        recorder.OnUpdate = r => r.Destroy();
        // The frame is run in two halves so that the state between the destroy request and its
        // effect can be looked at.
        host.Scene.BeginFrame(1 / 60.0);
        Assert.Same(recorder, recorder.GameObject.GetComponent<Recorder>());
        host.Scene.EndFrame();
        Assert.Null(recorder.GameObject.GetComponent<Recorder>());
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], recorder.Calls.Where(c => c != "FixedUpdate"));
        host.Step();
        // The one earlier Update lies within the first four entries, so an Update after them could
        // only come from the new frame.
        Assert.DoesNotContain("Update", recorder.Calls.Skip(4));
    }

    [Fact]
    public void DisabledComponentIsSkippedUntilEnabled()
    {
        var host = new HeadlessHost();
        var recorder = host.Scene.CreateObject("a").AddComponent<Recorder>();
        // Disabled after waking but before its first frame, so Start is still owed and is held
        // back until the component is enabled again.
        recorder.Enabled = false;
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], recorder.Calls);
        recorder.Enabled = true;
        host.Step();
        // Only the first five entries are compared, because a FixedUpdate may or may not come
        // between Start and Update.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start"], recorder.Calls.Take(5));
    }

    [Fact]
    public void ObjectDeactivatedDuringUpdateMissesTheRestOfThatFrame()
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateObject("first").AddComponent<Recorder>();
        var second = host.Scene.CreateObject("second").AddComponent<Recorder>();
        host.Step();
        second.Calls.Clear();
        // The first component was created earlier and updates earlier, so the second is switched
        // off before the walk reaches it.
        first.OnUpdate = _ => second.GameObject.SetActive(false);

        host.Step();
        Assert.Equal(["OnDisable"], second.Calls.Where(c => c != "FixedUpdate"));

        first.OnUpdate = _ => second.GameObject.SetActive(true);
        host.Step();

        // Back on within the frame: enabled at once; the update walk under way has passed it, the
        // late one has not.
        Assert.Equal(["OnDisable", "OnEnable", "LateUpdate"], second.Calls.Where(c => c != "FixedUpdate"));
        // The hook calls SetActive(true) again in this frame; on an object already active that
        // adds no second OnEnable.
        host.Step();
        Assert.Equal(["OnDisable", "OnEnable", "LateUpdate", "Update", "LateUpdate"], second.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void ComponentCreatedInStartStartsInTheSamePass()
    {
        var host = new HeadlessHost();
        var spawned = new List<Recorder>();
        // The list is assigned after AddComponent, which is early enough because Start does not
        // run before the step.
        host.Scene.CreateObject("spawner").AddComponent<Spawner>().Spawned = spawned;

        host.Step();

        var child = Assert.Single(spawned);
        // A component created in Start still gets its own Start and Update in that frame, whereas
        // one created in Update waits for the next.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], child.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void NeverActiveComponentGetsNoCallbacksEvenWhenDestroyed()
    {
        var host = new HeadlessHost();
        var go = host.Scene.CreateObject("off");
        go.SetActive(false);
        var recorder = go.AddComponent<Recorder>();
        host.Step();

        go.Destroy();
        host.Step();

        // Not even OnDestroy is called, since the component never woke, yet it does count as
        // destroyed.
        Assert.Empty(recorder.Calls);
        Assert.True(recorder.IsDestroyed);
    }

    private sealed class Spawner : Component
    {
        public List<Recorder> Spawned { get; set; } = [];

        protected internal override void Start() => Spawned.Add(Scene.CreateObject("spawned").AddComponent<Recorder>());
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndEveryOtherMemberStillRunsEachFrame()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var recorders = Enumerable.Range(0, 4).Select(i => host.Scene.CreateObject($"r{i}").AddComponent<Recorder>()).ToList();
        // The first and third members throw, so each has a healthy one after it that would be
        // skipped if the exception ended the walk.
        recorders[0].OnUpdate = _ => throw new InvalidOperationException("first");
        recorders[2].OnUpdate = _ => throw new InvalidOperationException("third");
        using var log = Brindlecote.Engine.Diagnostics.Log.Capture();

        host.Step(3);

        Assert.All(recorders, r => Assert.Equal(3, r.Calls.Count(c => c == "Update")));
        // The throwing members get their LateUpdate too: a failed update does not take a component
        // out of the frame.
        Assert.All(recorders, r => Assert.Equal(3, r.Calls.Count(c => c == "LateUpdate")));
        var errors = log.Messages(Brindlecote.Engine.Diagnostics.LogLevel.Error).ToList();
        // Two failing members over three frames make six errors, so a repeated failure is logged
        // every time.
        Assert.Equal(6, errors.Count);
        Assert.Equal(3, errors.Count(e => e.Contains("r0", StringComparison.Ordinal) && e.Contains("first", StringComparison.Ordinal)));
        Assert.Equal(3, errors.Count(e => e.Contains("r2", StringComparison.Ordinal) && e.Contains("third", StringComparison.Ordinal)));
    }
}
