/*
 * Checks how an Animator plays keyframe clips on a small hierarchy of toy, body and lid. A helper
 * builds the objects and ties a clip to a trigger name, SetTrigger starts the clip, and Run
 * advances the scene in frames of 1/60 second, which moves the transforms. Expected poses are the
 * clip's values worked out for the elapsed time. xUnit makes a new instance of the class for each
 * test, so scenes are not shared.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Tests.Rendering;

public class AnimatorTests
{
    private const float Dt = 1f / 60;
    private readonly Scene scene = new();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Track paths start at the object holding the animator: an empty path is the toy itself and
    /// "Body/Lid" its grandchild. The object names here must match the paths in the clips.
    /// </summary>
    private (Animator animator, Transform toy, Transform lid) Toy(AnimationClip clip, string trigger = "Finished")
    {
        var toy = scene.CreateObject("Toy");
        var body = scene.CreateObject("Body", toy.Transform);
        var lid = scene.CreateObject("Lid", body.Transform);
        var animator = toy.AddComponent<Animator>();
        animator.triggers.Add(new AnimatorTrigger(trigger, clip));
        return (animator, toy.Transform, lid.Transform);
    }

    private void Run(float seconds)
    {
        // A float division can land just under a whole number, and a plain cast would then lose a
        // frame; with rounding, 0.5 seconds gives 30.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    /// <summary>
    /// Values run linearly over one second, so half way gives a height of 1, a turn of 45 degrees
    /// and a Y scale of 2. The scale track sets just its y curve, and X and Z stay at 1. Each call
    /// builds a new clip, so a test can alter its own.
    /// </summary>
    private static AnimationClip Jump() => new()
    {
        duration = 1f,
        tracks =
        {
            new AnimationTrack("", AnimatedProperty.Position, new VectorKey(0, Vector3.Zero), new VectorKey(1, new Vector3(0, 2, 0))),
            new AnimationTrack("Body/Lid", AnimatedProperty.Rotation, new VectorKey(0, Vector3.Zero), new VectorKey(1, new Vector3(0, 90, 0))),
            new AnimationTrack("Body/Lid", AnimatedProperty.Scale) { y = AnimationCurve.FromPoints((0, 1), (1, 3)) },
        },
    };

    [Fact]
    public void Trigger_Finished_plays_the_clip_on_the_object_and_its_children()
    {
        var (animator, toy, lid) = Toy(Jump());
        Run(0.5f);
        Near(Vector3.Zero, toy.LocalPosition);

        animator.SetTrigger("Finished");
        Assert.True(animator.IsPlaying);
        Run(0.5f);
        Near(new Vector3(0, 1, 0), toy.LocalPosition);
        Near(new Vector3(0, 45, 0), lid.LocalEulerAngles, 0.05f);
        Near(new Vector3(1, 2, 1), lid.LocalScale);

        // This takes the clip to 1.5 seconds, past its end: playing stops and the last pose is
        // kept.
        Run(1f);
        Assert.False(animator.IsPlaying);
        Near(new Vector3(0, 2, 0), toy.LocalPosition);
        Near(new Vector3(0, 90, 0), lid.LocalEulerAngles, 0.05f);
        Near(new Vector3(1, 3, 1), lid.LocalScale);
    }

    [Fact]
    public void Sampling_another_clip_leaves_the_playing_clip_its_own_targets()
    {
        var (animator, toy, lid) = Toy(Jump());
        // This clip has three tracks, as Jump has, but all on the lid. If the targets found for it
        // were used for Jump, the jump would move the lid and not the toy.
        var lidOnly = new AnimationClip
        {
            duration = 1f,
            tracks =
            {
                new AnimationTrack("Body/Lid", AnimatedProperty.Position, new VectorKey(0, Vector3.Zero), new VectorKey(1, new Vector3(4, 0, 0))),
                new AnimationTrack("Body/Lid", AnimatedProperty.Position, new VectorKey(0, Vector3.Zero), new VectorKey(1, new Vector3(4, 0, 0))),
                new AnimationTrack("Body/Lid", AnimatedProperty.Position, new VectorKey(0, Vector3.Zero), new VectorKey(1, new Vector3(4, 0, 0))),
            },
        };
        animator.SetTrigger("Finished");
        animator.Sample(lidOnly, 1f);
        Near(new Vector3(4, 0, 0), lid.LocalPosition);
        Run(0.5f);
        // The playing clip still moves the toy itself, not the lid sampled a moment ago.
        Near(new Vector3(0, 1, 0), toy.LocalPosition);
        Near(new Vector3(4, 0, 0), lid.LocalPosition);
    }

    [Fact]
    public void Unknown_trigger_is_ignored()
    {
        var (animator, toy, _) = Toy(Jump());
        toy.LocalPosition = new Vector3(5, 0, 0);
        // Trigger names must match in full; this one is just the beginning of "Finished".
        animator.SetTrigger("Finish");
        Run(0.5f);
        Assert.False(animator.IsPlaying);
        Assert.Null(animator.CurrentClip);
        Assert.Equal(new Vector3(5, 0, 0), toy.LocalPosition);
    }

    [Fact]
    public void A_second_trigger_restarts_the_clip_and_a_looping_clip_wraps()
    {
        var clip = Jump();
        clip.loop = true;
        var (animator, toy, _) = Toy(clip);
        animator.SetTrigger("Finished");
        // At 1.25 seconds the loop is 0.25 into its second pass, so the height is 0.25 * 2 = 0.5.
        Run(1.25f);
        Assert.True(animator.IsPlaying);
        Near(new Vector3(0, 0.5f, 0), toy.LocalPosition, 0.01f);
        animator.SetTrigger("Finished");
        // The restart shows before a frame has run. A tenth of a second later the height is 0.2,
        // where carrying on from 0.25 would give 0.7.
        Assert.Equal(0, animator.CurrentTime);
        Run(0.1f);
        Near(new Vector3(0, 0.2f, 0), toy.LocalPosition, 0.01f);
    }

    [Fact]
    public void A_missing_child_path_skips_that_track_only()
    {
        var clip = Jump();
        // Index 1 is the rotation track, so the lid stays unturned while the toy still reaches its
        // end height.
        clip.tracks[1].path = "Body/Nothing";
        var (animator, toy, lid) = Toy(clip);
        animator.SetTrigger("Finished");
        Run(1.1f);
        Near(new Vector3(0, 2, 0), toy.LocalPosition);
        Near(Vector3.Zero, lid.LocalEulerAngles);
        Assert.Contains(Diagnostics.Messages, m => m.Contains("Body/Nothing"));
    }
}
