/*
 * Checks how tweens move, turn and scale transforms, or drive a plain float, as a scene is stepped
 * frame by frame. xUnit builds a new instance for each test case, so each starts with its own
 * scene and one unparented box at the origin. A test starts tweens through the static Tween calls,
 * chains settings on the returned handle, steps the scene, then reads the transform, the handle's
 * state and a callback counter or log. Time is simulated through the step passed to the scene, so
 * frame counts translate directly into seconds.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Tweening;

namespace ToyPress.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Sixty frames make one simulated second, and a duration written as 2 * Dt ends on the second
    /// frame.
    /// </summary>
    private const float Dt = 1f / 60;
    private readonly Scene scene = new();
    private readonly Transform box;

    public TweenTests()
    {
        // Diagnostics is static, so messages left by an earlier test would otherwise break the
        // check that a destroyed target stays silent.
        Diagnostics.Clear();
        box = scene.CreateObject("box").Transform;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) scene.Frame(Dt);
    }

    /// <summary>
    /// Values in mid-tween come from many summed float steps, so they are compared by distance. End
    /// values are mostly checked with exact equality instead, because a finished tween must land on
    /// its target and not merely close to it.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 lets through a difference of about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Linear ease puts the box at 3 of 6 after 30 frames. Frame 59 must not complete and frame 60
    /// must. The ten frames after that show that the callback does not repeat and that the finished
    /// tween has left the scene's list.
    /// </summary>
    [Fact]
    public void A_move_reaches_its_target_after_its_duration_and_calls_back_once()
    {
        int calls = 0;
        var h = Tween.Move(box, new Vector3(6, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        Frames(30);
        Near(new Vector3(3, 0, 0), box.Position);
        Assert.True(h.IsActive);
        Frames(29);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(new Vector3(6, 0, 0), box.Position);
        Assert.Equal(1, calls);
        Assert.False(h.IsActive);
        Assert.True(h.IsComplete);
        Frames(10);
        Assert.Equal(1, calls);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void The_default_ease_is_used_unless_another_is_set()
    {
        Tween.Move(box, new Vector3(4, 0, 0), 1f);
        Frames(30);
        Assert.Equal(3f, box.Position.X, 3); // out-quad at one half is three quarters
    }

    /// <summary>
    /// Both the component update and the completion fall in frame 2, and the log order fixes which
    /// comes first. A callback can therefore rely on that frame's component updates having run.
    /// </summary>
    [Fact]
    public void A_completion_callback_runs_after_routines_in_the_frame()
    {
        var log = new List<string>();
        var owner = scene.CreateObject("owner").AddComponent<Probe>();
        owner.OnUpdate = () => log.Add($"update@{Time.FrameCount}");
        Tween.Move(box, Vector3.One, 2 * Dt).OnComplete(() => log.Add($"complete@{Time.FrameCount}"));
        Frames(2);
        Assert.Equal(new[] { "update@1", "update@2", "complete@2" }, log);
    }

    /// <summary>
    /// The signed difference is reduced to at most half a turn before it is interpolated. From 90
    /// to -720 the target is the same angle as 0, so the turn is -90 and the midpoint is 45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]    // through 0, not the long way round
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]   // -90, not +270
    [InlineData(0f, 370f, 5f)]     // a target beyond a full turn is the same angle
    [InlineData(0f, 180f, 90f)]    // exactly half a turn goes the positive way
    [InlineData(90f, -720f, 45f)]
    public void Rotate_turns_each_axis_the_shortest_way(float fromY, float toY, float midY)
    {
        box.EulerAngles = new Vector3(0, fromY, 0);
        Tween.Rotate(box, new Vector3(0, toY, 0), 1f).SetEase(Ease.Linear);
        Frames(30);
        SameRotation(Euler.ToQuaternion(0, midY, 0), box.Rotation);
        Frames(30);
        SameRotation(Euler.ToQuaternion(0, toY, 0), box.Rotation);
    }

    /// <summary>
    /// The parent is already turned by 90 degrees about Y. If the target were applied to the local
    /// rotation, the world rotation would end with that turn mixed in instead of at a plain 30
    /// degrees about X.
    /// </summary>
    [Fact]
    public void Rotate_works_on_the_world_rotation_under_a_turned_parent()
    {
        var parent = scene.CreateObject("parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        box.SetParent(parent);
        Tween.Rotate(box, new Vector3(30, 0, 0), 0.5f);
        Frames(30);
        SameRotation(Euler.ToQuaternion(30, 0, 0), box.Rotation);
    }

    /// <summary>
    /// Halfway through a linear slerp to a quarter turn about X is an eighth of a turn, PI / 4.
    /// </summary>
    [Fact]
    public void RotateTo_slerps_to_a_quaternion()
    {
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Tween.RotateTo(box, target, 1f).SetEase(Ease.Linear);
        Frames(30);
        SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), box.Rotation);
        Frames(30);
        SameRotation(target, box.Rotation);
    }

    /// <summary>
    /// The new X and Z written after frame 10 must survive the other 50 frames. A tween that wrote
    /// back the whole position would pull them to 1 and 3 again.
    /// </summary>
    [Fact]
    public void MoveY_changes_only_the_height()
    {
        box.Position = new Vector3(1, 2, 3);
        Tween.MoveY(box, 0f, 1f).SetEase(Ease.InSine);
        Frames(10);
        box.Position = new Vector3(5, box.Position.Y, 7); // something else moves it sideways meanwhile
        Frames(50);
        Assert.Equal(new Vector3(5, 0, 7), box.Position);
    }

    /// <summary>
    /// The number is a target for each axis and not a multiplier: (1, 2, 3) ends at (1.2, 1.2,
    /// 1.2), not at (1.2, 2.4, 3.6).
    /// </summary>
    [Fact]
    public void Scale_is_uniform_and_local()
    {
        box.LocalScale = new Vector3(1, 2, 3);
        Tween.Scale(box, 1.2f, 1f);
        Frames(60);
        Assert.Equal(new Vector3(1.2f), box.LocalScale);
    }

    /// <summary>
    /// A loop count of -1 repeats without end. The completion callback belongs to the end of the
    /// whole tween and not to a cycle, so it stays silent through more than eleven cycles.
    /// </summary>
    [Fact]
    public void Endless_restart_loops_begin_each_cycle_at_the_start_and_carry_leftover_time()
    {
        int calls = 0;
        var h = Tween.Move(box, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => calls++);
        for (int i = 0; i < 5; i++) scene.Frame(0.1f);
        Near(new Vector3(2, 0, 0), box.Position);
        for (int i = 0; i < 7; i++) scene.Frame(0.1f); // 1.2 s: 0.2 into the second cycle
        Near(new Vector3(0.8f, 0, 0), box.Position);
        for (int i = 0; i < 100; i++) scene.Frame(0.1f);
        Assert.True(h.IsActive);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The start is kept from the first cycle. At 1.1 s the second cycle is a tenth done, so Z is 1
    /// and X is back at 0; reading the start again at the restart could have picked up the outside
    /// write of 50.
    /// </summary>
    [Fact]
    public void A_loop_restarts_from_the_original_start_even_when_the_object_moved()
    {
        box.Position = new Vector3(0, 0, 0);
        Tween.Move(box, new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear).SetLoops(-1);
        scene.Frame(0.1f);
        box.Position = new Vector3(50, 0, 0);
        for (int i = 0; i < 10; i++) scene.Frame(0.1f); // 1.1 s
        Near(new Vector3(0, 0, 1), box.Position);
    }

    /// <summary>
    /// Three cycles of 0.5 s take 90 frames. The callback comes at the end of the third, not at
    /// frames 30 or 60, and the box stays on the target instead of jumping back to the start.
    /// </summary>
    [Fact]
    public void Counted_loops_complete_after_the_last_cycle()
    {
        int calls = 0;
        Tween.Move(box, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => calls++);
        Frames(89);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
    }

    /// <summary>
    /// Three cycles of 0.02 s fit into one 0.1 s frame, yet the callback runs once.
    /// </summary>
    [Fact]
    public void Several_cycles_can_pass_in_one_long_frame()
    {
        int calls = 0;
        Tween.Move(box, new Vector3(1, 0, 0), 0.02f).SetLoops(3).OnComplete(() => calls++);
        scene.Frame(0.1f);
        Assert.Equal(1, calls);

        // About 100,000 cycles pass in each frame here. Where in a cycle the box lands depends on
        // float rounding, so the test asks for a position within the path and a tween that is
        // still running.
        var endless = Tween.Move(box, new Vector3(4, 0, 0), 1e-6f).SetEase(Ease.Linear).SetLoops(-1);
        for (int i = 0; i < 10; i++) scene.Frame(0.1f);
        Assert.True(endless.IsActive);
        Assert.InRange(box.Position.X, 0f, 4f);
    }

    /// <summary>
    /// Each direction counts as one loop, so two loops are one trip out and one back. After 45
    /// frames, 0.75 s, the box is halfway home at 1.
    /// </summary>
    [Fact]
    public void Yoyo_loops_come_back()
    {
        Tween.Move(box, new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Frames(45);
        Near(new Vector3(1, 0, 0), box.Position);
        Frames(15);
        Assert.Equal(Vector3.Zero, box.Position);
    }

    /// <summary>
    /// A plain Kill leaves both IsActive and IsComplete false, which lets a caller tell a stopped
    /// tween from a finished one.
    /// </summary>
    [Fact]
    public void Kill_stops_where_it_is_without_the_callback()
    {
        int calls = 0;
        var h = Tween.Move(box, new Vector3(6, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        Frames(30);
        h.Kill();
        Frames(60);
        Near(new Vector3(3, 0, 0), box.Position);
        Assert.Equal(0, calls);
        Assert.False(h.IsActive);
        Assert.False(h.IsComplete);
    }

    /// <summary>
    /// No frame runs between Kill(true) and the checks, so the jump and the callback happen inside
    /// the call itself. A second Kill(true) must not call back again.
    /// </summary>
    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_at_once()
    {
        int calls = 0;
        var h = Tween.Move(box, new Vector3(6, 0, 0), 1f).OnComplete(() => calls++);
        Frames(10);
        h.Kill(true);
        Assert.Equal(new Vector3(6, 0, 0), box.Position);
        Assert.Equal(1, calls);
        h.Kill(true);
        Frames(60);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The first tween ends after about 0.1 s, well within the ten frames. Neither form of Kill on
    /// its old handle may touch the later tween, although both act on the same transform.
    /// </summary>
    [Fact]
    public void A_stale_handle_cannot_kill_a_later_tween()
    {
        var first = Tween.Move(box, new Vector3(1, 0, 0), 0.1f);
        Frames(10);
        Assert.False(first.IsActive);
        var second = Tween.Move(box, new Vector3(5, 0, 0), 1f);
        first.Kill();
        first.Kill(true);
        Frames(60);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(5, 0, 0), box.Position);
    }

    /// <summary>
    /// OnComplete is attached after Move has returned, so a tween that finished inside Move would
    /// miss its callback. Waiting for the next update gives the caller time to finish the chain.
    /// </summary>
    [Fact]
    public void Duration_zero_completes_at_the_next_tween_update_not_at_once()
    {
        int calls = 0;
        Tween.Move(box, new Vector3(3, 0, 0), 0f).OnComplete(() => calls++);
        Assert.Equal(Vector3.Zero, box.Position);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(new Vector3(3, 0, 0), box.Position);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A cycle of length zero uses up no time, so running cycles until the frame's time is spent
    /// would not end. The tween has to stay active and show its target value.
    /// </summary>
    [Fact]
    public void Endless_loops_of_duration_zero_do_not_hang_the_frame()
    {
        var h = Tween.Move(box, new Vector3(3, 0, 0), 0f).SetLoops(-1);
        Frames(3);
        Assert.True(h.IsActive);
        Assert.Equal(new Vector3(3, 0, 0), box.Position);
    }

    /// <summary>
    /// Destroying the box also ends the tween of its child. Both stop without a callback or a
    /// diagnostic message, and the handle reports neither active nor complete.
    /// </summary>
    [Fact]
    public void Tweens_of_a_destroyed_transform_stop_silently()
    {
        int calls = 0;
        var h = Tween.Move(box, new Vector3(6, 0, 0), 0.5f).OnComplete(() => calls++);
        var child = scene.CreateObject("child", box).Transform;
        var hc = Tween.Scale(child, 2f, 0.5f).OnComplete(() => calls++);
        Frames(5);
        box.SceneObject.Destroy();
        Frames(60);
        Assert.False(h.IsActive);
        Assert.False(hc.IsActive);
        Assert.False(h.IsComplete);
        Assert.Equal(0, calls);
        Assert.Empty(Diagnostics.Messages);
        h.Kill(true); // harmless on a dead target
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// A float tween has no transform to watch, so the object passed last decides how long it
    /// lives. Once that object is destroyed the setter is no longer called and the value stays at
    /// 5.
    /// </summary>
    [Fact]
    public void A_float_tween_stops_with_its_owner()
    {
        float value = 0;
        var owner = scene.CreateObject("label");
        var h = Tween.Float(() => value, v => value = v, 10f, 1f, owner).SetEase(Ease.Linear);
        Frames(30);
        Assert.Equal(5f, value, 3);
        owner.Destroy();
        Frames(60);
        Assert.Equal(5f, value, 3);
        Assert.False(h.IsActive);
    }

    /// <summary>
    /// Both tweens have zero duration, so the second would reach its target in the same frame if
    /// the running update picked it up. It still being at zero after frame 1 proves that it waits.
    /// </summary>
    [Fact]
    public void A_tween_started_in_a_completion_callback_runs_from_the_next_update()
    {
        var other = scene.CreateObject("other").Transform;
        TweenHandle? next = null;
        Tween.Move(box, Vector3.One, 0f).OnComplete(() =>
            next = Tween.Move(other, new Vector3(2, 0, 0), 0f));
        Frames(1);
        Assert.Equal(Vector3.One, box.Position);
        Assert.NotNull(next);
        Assert.Equal(Vector3.Zero, other.Position);
        Frames(1);
        Assert.Equal(new Vector3(2, 0, 0), other.Position);
    }

    /// <summary>
    /// The two local functions start each other from their callbacks, 30 frames per link. Frame 180
    /// ends the sixth link and its callback has already started the seventh, which is the one tween
    /// left in the list.
    /// </summary>
    [Fact]
    public void A_pulse_chain_alternates_and_keeps_going()
    {
        var sizes = new List<float>();
        void Grow() => Tween.Scale(box, 1.2f, 0.5f).OnComplete(() => { sizes.Add(box.LocalScale.X); Shrink(); });
        void Shrink() => Tween.Scale(box, 1f, 0.5f).OnComplete(() => { sizes.Add(box.LocalScale.X); Grow(); });
        Grow();
        Frames(60 * 3);
        // Each link starts at the update after the previous one ended: six links in three seconds.
        Assert.Equal(new[] { 1.2f, 1f, 1.2f, 1f, 1.2f, 1f }, sizes);
        Assert.Equal(1, scene.Tweens.Count);
    }

    /// <summary>
    /// The delay lasts 30 frames and the box is moved to 2 during frame 20's pause. The tween then
    /// runs from 2 to 10, so half a second later it is at 6; a start read at creation would give 5.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_afterwards()
    {
        Tween.Move(box, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(20);
        box.Position = new Vector3(2, 0, 0);
        Frames(10);
        Assert.Equal(new Vector3(2, 0, 0), box.Position);
        Frames(30);
        Near(new Vector3(6, 0, 0), box.Position);
    }

    /// <summary>
    /// The second tween was started after the throwing one and still completes in the same frame.
    /// The exception ends up in Diagnostics and does not escape from the scene's frame.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_go_on()
    {
        var other = scene.CreateObject("other").Transform;
        Tween.Move(box, Vector3.One, 0f).OnComplete(() => throw new InvalidOperationException("boom"));
        var h = Tween.Move(other, Vector3.One, 0f);
        Frames(1);
        Assert.True(h.IsComplete);
        Assert.Contains(Diagnostics.Messages, m => m.Contains("boom"));
    }

    /// <summary>
    /// Clearing the scene acts like a plain Kill: the handle turns inactive and no callback runs,
    /// even long after the tween's second would have passed.
    /// </summary>
    [Fact]
    public void Clearing_the_scene_drops_running_tweens_without_callbacks()
    {
        int calls = 0;
        var h = Tween.Move(box, Vector3.One, 1f).OnComplete(() => calls++);
        scene.Clear();
        Frames(100);
        Assert.False(h.IsActive);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Hooks a delegate into the component update, so a test can log when updates run within a
    /// frame. Without a delegate it does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// The optional last argument offers a handle for reuse, and inside its own completion callback
    /// the handle already counts as free. The lambda reads the variable when it runs, after the
    /// assignment. Frames 1 and 2 climb to 0.5 and 1, the reused handle starts in frame 3 and falls
    /// to 0.5 and 0, and frame 5 changes nothing.
    /// </summary>
    [Fact]
    public void A_handle_passed_back_from_its_own_completion_runs_the_next_tween_from_the_next_update()
    {
        var heights = new List<float>();
        TweenHandle? handle = null;
        var first = Tween.MoveY(box, 1, 2 * Dt).SetEase(Ease.Linear);
        handle = first.OnComplete(() => handle = Tween.MoveY(box, 0, 2 * Dt, handle).SetEase(Ease.Linear));
        for (int i = 0; i < 5; i++)
        {
            Frames(1);
            heights.Add(box.Position.Y);
        }

        Assert.Same(first, handle);
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f, 0f }, heights);
        Assert.False(handle.IsActive);
        Assert.Equal(0, scene.Tweens.Count);
    }

    /// <summary>
    /// Frame 1 brings the other object to 0.5, and the Kill frees its handle. In frame 2 the box's
    /// callback reuses that handle for a move from 0.5 to 0, which must not advance yet. Frame 3
    /// covers half of it and gives 0.25.
    /// </summary>
    [Fact]
    public void A_handle_passed_back_by_an_earlier_tween_of_the_same_update_waits_for_the_next_one()
    {
        var other = scene.CreateObject("other").Transform;
        TweenHandle? later = null;
        Tween.MoveY(box, 1, 2 * Dt).OnComplete(() => Tween.MoveY(other, 0, 2 * Dt, later).SetEase(Ease.Linear));
        later = Tween.MoveY(other, 1, 2 * Dt).SetEase(Ease.Linear);
        Frames(1);
        later.Kill();
        Frames(1);
        // Still listed after the earlier tween, the handle now runs the new tween: not in this update.
        Assert.Equal(0.5f, other.Position.Y);
        Assert.True(later.IsActive);
        Frames(1);
        Assert.Equal(0.25f, other.Position.Y);
    }

    /// <summary>
    /// A handle whose tween is still running is not taken over. The call returns a different one,
    /// and both moves reach their targets.
    /// </summary>
    [Fact]
    public void A_handle_passed_back_while_its_tween_runs_is_left_to_it()
    {
        var other = scene.CreateObject("other").Transform;
        var running = Tween.MoveY(box, 1, 4 * Dt);
        var next = Tween.MoveY(other, 1, 4 * Dt, running);
        Frames(4);

        Assert.NotSame(running, next);
        Assert.Equal(1f, box.Position.Y);
        Assert.Equal(1f, other.Position.Y);
    }
}
