/*
 * Checks the heights and colours that a tap leaves on a mesh, both at the end and after the first
 * moving frame. Heights are limited in world space but stored in local space, so several surfaces
 * stand above the origin to keep the two apart. Values that were calculated are compared with a
 * tolerance, while vertices that must stay untouched are mostly compared exactly.
 */
using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class VertexMoveHeightAndColourTests
{
    /// <summary>
    /// Compares each channel to five decimals, since blending and brightening leave small float
    /// errors.
    /// </summary>
    private static void EqualColour(ColorRgba expected, ColorRgba actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    [Fact]
    public void PressingPushesHighVerticesDownToMaxYAndBrightensThem()
    {
        var s = new VertexMoveScene();
        s.Action.Set("isPressing", true);
        var dull = new ColorRgba(0.4f, 0.2f, 0.2f, 0.5f);
        // The holder stands 0.5 up: local 0.5 is exactly at maxY = 1 in the world.
        var surface = s.Surface(
            [new Vector3(0, 0.5f, 0), new Vector3(0.1f, 1.5f, 0), new Vector3(0.2f, 0.49f, 0)],
            [dull, dull, dull],
            position: new Vector3(0, 0.5f, 0));
        s.Use(surface);

        s.TapAndRun();

        var v = surface.Mesh.Vertices;
        var c = surface.Mesh.Colors;
        Assert.Equal(0.5f, v[0].Y); // exactly at maxY: kept where it is
        Assert.Equal(0.5f, v[1].Y); // pressed down to world height 1
        Assert.Equal(0.49f, v[2].Y); // below maxY: left alone
        // The largest channel, 0.4, is scaled to 1; the same factor of 2.5 takes 0.2 to 0.5.
        var bright = new ColorRgba(1f, 0.5f, 0.5f, 1f); // same hue and saturation, full value, opaque
        EqualColour(bright, c[0]);
        EqualColour(bright, c[1]);
        Assert.Equal(dull, c[2]);
    }

    [Fact]
    public void TargetsAreClampedToZeroAndLimitYInWorldSpace()
    {
        var s = new VertexMoveScene();
        s.Action.Set("limitY", 1.5f);
        // World heights 1 and -3 rise by 1 to 2 and -2; the limits make them 1.5 and 0.
        var surface = s.Surface([new Vector3(0, 0.75f, 0), new Vector3(0.1f, -3.25f, 0)], position: new Vector3(0, 0.25f, 0));
        s.Use(surface);

        s.TapAndRun();

        // The holder's height of 0.25 comes off again: 1.5 - 0.25 = 1.25, and for the lower vertex
        // 0 - 0.25 = -0.25.
        Assert.Equal(1.25f, surface.Mesh.Vertices[0].Y, 5);
        Assert.Equal(-0.25f, surface.Mesh.Vertices[1].Y, 5);
    }

    [Fact]
    public void AVertexBelowYCheckHeightOnlyChangesColour()
    {
        var s = new VertexMoveScene();
        s.Action.Set("yCheckHeight", 0.5f);
        var surface = s.Surface(VertexMoveScene.Row(0.2f, 0.6f));
        s.Use(surface);

        s.TapAndRun();

        Assert.Equal(0.2f, surface.Mesh.Vertices[0].Y);
        // At 0.6 this vertex passes the check height of 0.5 and rises by 1, while the one at 0.2
        // is only painted.
        Assert.Equal(1.6f, surface.Mesh.Vertices[1].Y, 5);
        Assert.Equal(VertexMoveScene.Paint, surface.Mesh.Colors[0]);
        Assert.Equal(VertexMoveScene.Paint, surface.Mesh.Colors[1]);
    }

    [Fact]
    public void AMeshWithoutColoursStartsWhiteAndBlendsTowardThePaint()
    {
        var s = new VertexMoveScene();
        // The vertex at x = 5 is out of reach; it shows that the new colour array covers the whole
        // mesh and is white where nothing is painted.
        var surface = s.Surface([new Vector3(0, 0, 0), new Vector3(5, 0, 0)]);
        s.Use(surface);
        s.Scene.Frame(VertexMoveScene.Dt);

        s.Action.Tap(s.Object);
        s.Scene.Frame(VertexMoveScene.Dt); // first moving frame: a sixth of the way
        var c = surface.Mesh.Colors;
        Assert.Equal(2, c.Length);
        // Red stays at 1 and the other channels lose a sixth of their way to 0.
        EqualColour(new ColorRgba(1f, 5f / 6f, 5f / 6f, 1f), c[0]);
        Assert.Equal(ColorRgba.White, c[1]);
        Assert.Equal(1f / 6f, surface.Mesh.Vertices[0].Y, 5);

        for (int i = 0; i < 20; i++) s.Scene.Frame(VertexMoveScene.Dt);

        EqualColour(VertexMoveScene.Paint, surface.Mesh.Colors[0]);
        Assert.Equal(ColorRgba.White, surface.Mesh.Colors[1]);
        Assert.Equal(0, s.Action.WorkingCoroutines);
    }

    [Fact]
    public void EveryFrameWritesTheWholeArraysAndTheBounds()
    {
        var s = new VertexMoveScene();
        var surface = s.Surface(VertexMoveScene.Row(0f, 0f));
        s.Use(surface);
        s.Scene.Frame(VertexMoveScene.Dt);
        var mesh = surface.Mesh;
        var vertices = mesh.Vertices;

        s.Action.Tap(s.Object);
        // Read after the tap, so only a write made during the next frame can raise it.
        int version = mesh.Version;
        s.Scene.Frame(VertexMoveScene.Dt);

        Assert.True(mesh.Version > version);
        Assert.Same(vertices, mesh.Vertices); // written in place
        // Both vertices began at 0, so a top of 1/6 means the bounds were refreshed from the moved
        // heights.
        Assert.Equal(1f / 6f, mesh.Bounds.Max.Y, 5);
    }
}
