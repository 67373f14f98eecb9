/*
 * Pins down the order in which a scene calls the lifecycle methods of its components. Each test
 * builds objects in its own scene, steps it with Frame and compares the lines that Recorder
 * components wrote to the shared Recorder.Log. Many tests clear the log halfway, so the expected
 * list holds just the calls caused by the step under test. Changes made during an update, such as
 * adding or destroying, go through a Recorder's OnUpdate callback.
 */
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly Scene scene = new();

    /// <summary>
    /// The log is static and outlives a test, while xUnit makes a new instance, and so a new scene,
    /// for each one; without this, lines of an earlier test would show up here.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    /// <summary>
    /// On an active object, Awake and OnEnable run inside AddComponent, before Label is set, and
    /// are logged under the object's name. With no object given, the new one is named after the
    /// label, so both agree; a test passing its own object clears the log first or has its
    /// component wake later.
    /// </summary>
    private Recorder Add(string label, SceneObject? on = null)
    {
        on ??= scene.CreateObject(label);
        var r = on.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void A_component_is_woken_enabled_started_then_updated_in_that_order()
    {
        Add("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Log);
        scene.Frame(1f / 60);
        scene.Frame(1f / 60);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, Recorder.Log);
    }

    [Fact]
    public void Every_start_of_a_frame_runs_before_any_update()
    {
        Add("a");
        Add("b");
        Recorder.Log.Clear();
        scene.Frame(1f / 60);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, Recorder.Log);
    }

    [Fact]
    public void A_component_made_during_update_starts_next_frame()
    {
        var a = Add("a");
        a.OnUpdate = r =>
        {
            // The check on the frame count keeps later updates from adding another "late" each
            // frame.
            if (Time.FrameCount == 1) Add("late");
        };
        scene.Frame(1f / 60);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "late.Awake", "late.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        scene.Frame(1f / 60);
        // The late component's Start comes before a.Update although it was created after a: the
        // starts of a frame form a pass of their own.
        Assert.Equal(new[] { "late.Start", "a.Update", "late.Update" }, Recorder.Log);
    }

    [Fact]
    public void Deactivating_and_reactivating_calls_disable_and_enable_once_each()
    {
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        Add("p", parent);
        Add("c", child);
        scene.Frame(1f / 60);
        Recorder.Log.Clear();

        parent.SetActive(false);
        // Repeating the call changes nothing, so the log must still hold a single OnDisable for
        // each component.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true while its parent is off, which is why reactivating the
        // parent alone enables it again.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Log);

        Recorder.Log.Clear();
        scene.Frame(1f / 60);
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Component_enabled_flag_toggles_enable_and_disable_exactly_once_per_change()
    {
        var a = Add("a");
        Recorder.Log.Clear();
        a.Enabled = false;
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_activated()
    {
        var o = scene.CreateObject("o");
        o.SetActive(false);
        Add("a", o);
        scene.Frame(1f / 60);
        // Even Awake is held back while the object is inactive, not just Start and Update.
        Assert.Empty(Recorder.Log);
        o.SetActive(true);
        scene.Frame(1f / 60);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update" }, Recorder.Log);
    }

    [Fact]
    public void Components_waiting_inactive_start_in_creation_order_whatever_order_they_are_activated_in()
    {
        // Pooled copies wait inactive; two handed out in reverse order in one frame.
        var first = scene.CreateObject("first");
        var second = scene.CreateObject("second");
        first.SetActive(false);
        second.SetActive(false);
        Add("a", first);
        Add("b", second);
        scene.Frame(1f / 60);
        second.SetActive(true);
        first.SetActive(true);
        // Activation has just logged Awake and OnEnable, b before a; clearing them leaves the
        // starts, which must follow creation order instead.
        Recorder.Log.Clear();
        scene.Frame(1f / 60);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, Recorder.Log);

        // Deactivated before its first frame, it starts only in the frame after it is back.
        var third = scene.CreateObject("third");
        Add("c", third);
        third.SetActive(false);
        Recorder.Log.Clear();
        scene.Frame(1f / 60);
        // The components a and b still update in this frame, so the log is not empty and only the
        // missing start is checked.
        Assert.DoesNotContain("c.Start", Recorder.Log);
        third.SetActive(true);
        scene.Frame(1f / 60);
        Assert.Single(Recorder.Log, "c.Start");
    }

    [Fact]
    public void A_component_updates_through_an_override_it_inherits()
    {
        var o = scene.CreateObject("o");
        // InheritedUpdate declares no Update itself, so its count of 2 shows that the override in
        // its base class is found. NoUpdate has no Update at all and must still get its one Start
        // over the two frames.
        var inherited = o.AddComponent<InheritedUpdate>();
        var none = o.AddComponent<NoUpdate>();
        scene.Frame(1f / 60);
        scene.Frame(1f / 60);
        Assert.Equal(2, inherited.Updates);
        Assert.Equal(1, none.Starts);
    }

    private class CountingUpdate : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    private sealed class InheritedUpdate : CountingUpdate
    {
    }

    private sealed class NoUpdate : Component
    {
        public int Starts { get; private set; }

        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void Destroy_marks_at_once_and_removes_at_frame_end_with_disable_then_destroy()
    {
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        var p = Add("p", parent);
        var c = Add("c", child);
        scene.Frame(1f / 60);
        Recorder.Log.Clear();

        // The parent is destroyed from inside its own component's update, with the child's update
        // still to come in the same frame.
        p.OnUpdate = _ => parent.Destroy();
        scene.Frame(1f / 60);

        Assert.True(parent.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(child.Transform.IsPresent());
        // The child already counts as destroyed, so it is not updated after its parent's destroy.
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" }, Recorder.Log);
        Assert.DoesNotContain(parent, scene.Roots);
        Assert.DoesNotContain(p, scene.Components);
    }

    [Fact]
    public void Deferred_lifecycle_creates_everything_before_any_awake()
    {
        // Leaving the using block releases the held calls, so the log is empty inside it. They
        // then run component by component: a gets both Awake and OnEnable before b gets its Awake.
        using (scene.DeferLifecycle())
        {
            Add("a");
            Add("b");
            Assert.Empty(Recorder.Log);
        }
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Clear_destroys_every_object_at_once()
    {
        Add("a");
        scene.Frame(1f / 60);
        Recorder.Log.Clear();
        // Unlike Destroy, Clear needs no frame to end: the calls are in the log as soon as it
        // returns.
        scene.Clear();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Recorder.Log);
        Assert.Empty(scene.Roots);
    }
}
