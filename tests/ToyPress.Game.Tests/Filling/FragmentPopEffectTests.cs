/*
 * Checks that a particle effect follows a fragment's renderer: it starts when the renderer is
 * switched off, at the fragment's position, and does so once.
 */
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Filling;

public sealed class FragmentPopEffectTests
{
    [Fact]
    public void TheBurstPlaysOnceWhereTheFragmentVanishes()
    {
        var scene = new Scene();
        var lifecycle = scene.DeferLifecycle();
        var piece = scene.CreateObject("Piece");
        piece.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var renderer = piece.AddComponent<MeshRenderer>();
        var fragment = piece.AddComponent<MaterialFragment>().Set("toyRenderer", renderer);
        var effect = scene.CreateObject("Pop").AddComponent<ParticleEffect>();
        effect.playOnAwake = false;
        effect.duration = 0.1f;
        effect.lifetime = 0.1f;
        piece.AddComponent<FragmentPopEffect>().Set("fragment", fragment).Set("effect", effect);
        // Fields and settings must all be in place before the deferral ends, including
        // playOnAwake, as the effect has to stay silent in the frames that follow.
        lifecycle.Dispose();
        for (int i = 0; i < 3; i++) scene.Frame(1f / 60);
        Assert.False(effect.IsPlaying);

        renderer.Enabled = false;
        scene.Frame(1f / 60);

        Assert.True(effect.IsPlaying);
        Assert.Equal(piece.Transform.Position, effect.Transform.Position);
        // Half a second outlasts the 0.1 s duration plus 0.1 s lifetime, so an effect still
        // playing would mean that the hidden renderer had started it again.
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60);
        Assert.False(effect.IsPlaying);
        scene.Clear();
    }
}
