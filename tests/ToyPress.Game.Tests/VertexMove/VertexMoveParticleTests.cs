/*
 * Checks that a tap starts the liquid and ripple effects only when isPressing is false, with
 * durations scaled from centerAnimationTime.
 */
using System.Numerics;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class VertexMoveParticleTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RaisingPlaysBothEffectsForAShareOfTheAnimationTime(bool isPressing, bool played)
    {
        var s = new VertexMoveScene();
        var liquid = s.Scene.CreateObject("Liquid").AddComponent<ParticleEffect>();
        var ripple = s.Scene.CreateObject("Ripple").AddComponent<ParticleEffect>();
        // Stopped first, so that IsPlaying can only come from the tap.
        liquid.Stop();
        ripple.Stop();
        // The negative maxY applies to both cases, so isPressing alone decides the outcome.
        s.Action.Set("liquidParticle", liquid).Set("ripleParticle", ripple)
            .Set("isPressing", isPressing).Set("centerAnimationTime", 2f).Set("maxY", -5f);
        s.Use(s.Surface([Vector3.Zero]));
        s.Scene.Frame(VertexMoveScene.Dt);

        s.Action.Tap(s.Object);

        Assert.Equal(played, liquid.IsPlaying);
        Assert.Equal(played, ripple.IsPlaying);
        // With a time of 2, the shares are 0.75 × 2 = 1.5 and 0.6 × 2 = 1.2; unplayed effects keep
        // a duration of 1.
        Assert.Equal(played ? 1.5f : 1f, liquid.Duration);
        Assert.Equal(played ? 1.2f : 1f, ripple.Duration);
    }
}
