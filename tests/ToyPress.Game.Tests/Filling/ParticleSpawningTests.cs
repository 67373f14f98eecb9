/*
 * Checks the grains that a dropped fragment releases: when and where they appear, whether they
 * come from the pool or are copied, when they stop moving and how they leave play. Most tests go
 * through SelectAndTap, and those that care about timing or start positions then use Watch to step
 * frame by frame. Grains are counted under the level's particle parent, so one that has gone back
 * to the pool no longer shows up there.
 */
using System.Numerics;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;

namespace ToyPress.Game.Tests.Filling;

public sealed class ParticleSpawningTests
{
    /// <summary>Each grain the first time it is seen in play: the time since the tap and where it stood.</summary>
    private static List<(float Time, Vector3 Position)> Watch(FillLevel level, float seconds)
    {
        // Keyed by the particle, and TryAdd keeps the first sighting, so later falling does not
        // change the stored position. A pooled grain used twice within the window would be listed
        // once.
        var seen = new Dictionary<MaterialParticle, (float, Vector3)>();
        int frames = (int)MathF.Round(seconds / FillLevel.Dt);
        for (int f = 1; f <= frames; f++)
        {
            level.Run(1);
            foreach (var g in level.Grains)
                seen.TryAdd(g, (f * FillLevel.Dt, g.Transform.Position));
        }
        return seen.Values.ToList();
    }

    /// <summary>
    /// Runs one frame first, then selects and taps with no frame after it, so the time that Watch
    /// measures starts at the tap.
    /// </summary>
    private static void SelectAndTap(FillLevel level, int segment = 1)
    {
        level.Run(1);
        level.Pattern.SelectTarget(level.Segment(segment), null);
        level.Tap();
    }

    [Fact]
    public void GrainsAppearOneByOneWithinTheDelayWindow()
    {
        using var level = new FillLevel(new FillLevelOptions { ParticleAmount = 10, Delay = "[0.2, 0.5]", PoolCapacity = 10 });
        SelectAndTap(level);

        var grains = Watch(level, 0.7f);

        Assert.Equal(10, grains.Count);
        // Grains are seen only at the end of a frame, so one due at 0.5 s can show up late; the
        // bound allows a frame and a half, up to 0.525 s.
        Assert.All(grains, g => Assert.InRange(g.Time, 0.2f, 0.5f + FillLevel.Dt * 1.5f));
        Assert.True(grains.Select(g => g.Time).Distinct().Count() > 3, "grains of one drop should appear at their own times");
    }

    [Fact]
    public void GrainsStartInsideTheScatterBoxAboveTheDropPoint()
    {
        using var level = new FillLevel(new FillLevelOptions { ParticleAmount = 40, PoolCapacity = 40, RandomRange = "[0.1, 0.3, 0.1]" });
        SelectAndTap(level);
        // Fragment 2 is the last in the list and so the first to drop. The tap only hides it, so
        // its transform still marks the start point.
        var fragment = level.Fragment(2).Transform.Position;

        var grains = Watch(level, 0.05f);

        Assert.Equal(40, grains.Count);
        Assert.All(grains, g =>
        {
            var d = g.Position - fragment;
            Assert.InRange(d.X, -0.1001f, 0.1001f);
            Assert.InRange(d.Z, -0.1001f, 0.1001f);
            // The box is centred on the fragment in X and Z but reaches only upwards in Y, from 0
            // to 0.3, plus a small rounding margin.
            Assert.InRange(d.Y, -0.0001f, 0.3001f);
        });
        Assert.True(grains.Max(g => g.Position.Y - fragment.Y) > 0.15f, "the scatter should use its height");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DroppingDirectlyOnThePatternUsesTheSegmentsDropPointAtTheFragmentsHeight(bool direct)
    {
        using var level = new FillLevel(new FillLevelOptions { DropDirectlyOnPattern = direct });
        SelectAndTap(level);
        var fragment = level.Fragment(2).Transform.Position;
        var dropPoint = level.Segment(1).DropPoint!.Position;

        var grains = Watch(level, 0.05f);

        // The segment's point is at (0.3, 1, -0.2) and the fragment at (0, 1.9, 0), so a direct
        // drop starts at (0.3, 1.9, -0.2). The default scatter is zero, which is why the match can
        // be this tight.
        var expected = direct ? new Vector3(dropPoint.X, fragment.Y, dropPoint.Z) : fragment;
        Assert.NotEmpty(grains);
        Assert.All(grains, g => Assert.True(Vector3.Distance(expected, g.Position) < 1e-4f, $"{g.Position} should be {expected}"));
    }

    [Fact]
    public void PooledGrainsComeFromThePoolUnderTheParticleParentAndLogEach()
    {
        using var level = new FillLevel(new FillLevelOptions { ParticleAmount = 4, PoolCapacity = 6 });
        // Copied before the tap, because spawning takes objects out of the queue.
        var idle = level.Pool.ObjectQueue.ToList();
        SelectAndTap(level);
        level.Run(2);

        var grains = level.Grains;
        Assert.Equal(4, grains.Count);
        Assert.All(grains, g => Assert.Contains(g.GetComponent<PoolObject>()!, idle));
        Assert.All(grains, g => Assert.Same(level.ParticleParent, g.Transform.Parent));
        Assert.Equal(2, level.Pool.ObjectQueue.Count);
        Assert.Equal(4, level.Count("POOOOLLL"));
    }

    [Fact]
    public void WithoutAPoolGrainsAreCopiedAndNothingIsLogged()
    {
        using var level = new FillLevel(new FillLevelOptions { UsePool = false, ParticleAmount = 5 });
        SelectAndTap(level);
        level.Run(2);

        Assert.Equal(5, level.Grains.Count);
        Assert.All(level.Grains, g => Assert.Null(g.GetComponent<PoolObject>()));
        Assert.Equal(0, level.Count("POOOOLLL"));
        // The pool is still in the level but untouched, so its full capacity of 6 is waiting.
        Assert.Equal(6, level.Pool.ObjectQueue.Count);
    }

    [Fact]
    public void APoolEntryWithoutAPoolMakesNoGrains()
    {
        using var level = new FillLevel(new FillLevelOptions { PoolEntryWithoutPool = true });
        SelectAndTap(level);
        level.Run(3);
        Assert.Empty(level.Grains);
        // The drop counts as a fill even though no grain could be made.
        Assert.Equal(1, level.Segment(1).Fill);
    }

    [Fact]
    public void NoTemplatesMeansNoGrainsEvenWithAPool()
    {
        using var level = new FillLevel(new FillLevelOptions { NoTemplates = true });
        SelectAndTap(level);
        level.Run(3);
        Assert.Empty(level.Grains);
        Assert.Equal(0, level.Count("POOOOLLL"));
    }

    [Fact]
    public void GrainsFallOntoTheMoldAndBecomeKinematicOnTime()
    {
        // The scatter keeps the grains from landing in one pile and still holds them within the
        // middle segment, which reaches 0.9 to either side.
        using var level = new FillLevel(new FillLevelOptions { DeactivateTime = 1.5f, RandomRange = "[0.5, 0, 0.5]" });
        SelectAndTap(level);
        level.Run(1);
        var grains = level.Grains;
        Assert.All(grains, g => Assert.False(g.ParticleRigidBody.IsKinematic));

        // One frame plus 84 makes about 1.42 s, just short of the 1.5 s stop time; the 9 frames
        // further down take it to about 1.57 s, just past it.
        level.RunSeconds(1.4f);
        Assert.All(grains, g => Assert.False(g.ParticleRigidBody.IsKinematic));
        // Resting on the middle segment, whose top is at 0.1, with a radius of 0.1.
        Assert.All(grains, g => Assert.InRange(g.Transform.Position.Y, 0.15f, 0.3f));
        level.RunSeconds(0.15f);
        Assert.All(grains, g => Assert.True(g.ParticleRigidBody.IsKinematic));
    }

    [Fact]
    public void AGrainStillInTheAirWhenItsTimeIsUpHangsThere()
    {
        using var level = new FillLevel(new FillLevelOptions { DeactivateTime = 0.25f, ParticleAmount = 1 });
        SelectAndTap(level);
        level.Run(1);
        var grain = Assert.Single(level.Grains);

        // With the frame above this is 19 frames, about 0.32 s, so the 0.25 s stop time has passed
        // while the grain is still falling.
        level.RunSeconds(0.3f);
        var hung = grain.Transform.Position;
        level.RunSeconds(1);

        Assert.True(grain.ParticleRigidBody.IsKinematic);
        Assert.True(hung.Y > 0.8f, $"still in the air: {hung}");
        Assert.Equal(hung, grain.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDestroyerGivesPooledGrainsBackAndLeavesCopiesAlone(bool pooled)
    {
        using var level = new FillLevel(new FillLevelOptions { UsePool = pooled, ParticleAmount = 3, PoolCapacity = 3, RandomRange = "[0.5, 0, 0.5]" });
        level.Run(1);
        level.Pattern.SelectTarget(level.Segment(1), null);
        // Let go over the catcher far right of the mold: the selection stays and the grains miss.
        level.Carry(new(12, 1, 0), held: false);
        level.Run(1);
        // The fragment now hangs over the destroyer, whose top is at -1 + 0.2 = -0.8, so the
        // grains fall onto it and not onto the selected segment.
        level.Tap();
        level.Run(2);
        // Kept as a list, because pooled grains leave the particle parent and could not be found
        // through Grains afterwards.
        var grains = level.Grains;
        Assert.Equal(3, grains.Count);

        level.RunSeconds(1.2f);

        if (pooled)
        {
            Assert.Empty(level.Grains);
            Assert.All(grains, g => Assert.False(g.SceneObject.ActiveSelf));
            Assert.All(grains, g => Assert.Same(level.PoolBox.Transform, g.Transform.Parent));
            Assert.Equal(3, level.Pool.ObjectQueue.Count);
        }
        else
        {
            Assert.Equal(3, level.Grains.Count);
            // A copy comes to rest with its centre one radius above the destroyer's top, at -0.8 +
            // 0.1 = -0.7.
            Assert.All(grains, g => Assert.InRange(g.Transform.Position.Y, -0.8f, -0.6f));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeleteReturnsAPooledGrainAndRetiresACopy(bool pooled)
    {
        using var level = new FillLevel(new FillLevelOptions { UsePool = pooled, ParticleAmount = 1, PoolCapacity = 2 });
        SelectAndTap(level);
        level.Run(2);
        var grain = Assert.Single(level.Grains);
        // Taken before Delete, since a copy loses its particle component and the object is still
        // needed for the checks.
        var o = grain.SceneObject;

        grain.Delete();
        level.Run(1);

        Assert.False(o.ActiveSelf);
        Assert.Empty(level.Grains);
        if (pooled)
        {
            // The grain is back in the queue, which again holds its capacity of 2, and it keeps
            // its component for the next use.
            Assert.Equal(2, level.Pool.ObjectQueue.Count);
            Assert.NotNull(o.GetComponent<MaterialParticle>());
        }
        else
        {
            Assert.Null(o.GetComponent<MaterialParticle>());
        }
    }

    [Fact]
    public void AGrainPushedBeforeItsStopTimeComesBackStillLoose()
    {
        using var level = new FillLevel(new FillLevelOptions { ParticleAmount = 1, PoolCapacity = 1, DeactivateTime = 0.5f });
        SelectAndTap(level);
        level.Run(2);
        var grain = Assert.Single(level.Grains);
        grain.Delete();
        // Runs well past the 0.5 s stop time while the grain lies in the pool. If the pending stop
        // still took effect, the next drop would be handed a frozen grain.
        level.RunSeconds(1);
        Assert.False(grain.ParticleRigidBody.IsKinematic);
    }
}
