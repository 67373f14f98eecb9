using System.Numerics;
using Mechanics.Animations;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.Finish;

/// <summary>The colours made in play carried onto the toy as it is revealed: a layered side, a surface wrapped onto a ball.</summary>
public sealed class RevealColoursTests
{
    private const float Dt = 1f / 60f;
    private static readonly ColorRgba Lime = new(0.4f, 0.82f, 0.25f), Cherry = new(0.9f, 0.18f, 0.28f), Empty = new(0.86f, 0.95f, 0.98f);

    private static MeshHolder Holder(Scene scene, string name, Transform? parent, Vector3[] vertices, ColorRgba color)
    {
        var holder = scene.CreateObject(name, parent).AddComponent<MeshHolder>();
        holder.Mesh = new Mesh(name) { Vertices = vertices, Colors = vertices.Select(_ => color).ToArray() };
        return holder;
    }

    // pours as (layer, how far it raises the surface), then the side's heights and the layer each should show
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 0.4f, 0.4f }, new[] { 0.1f, 0.5f, 0.75f, 1.05f, 1.3f }, new[] { 0, 0, 1, 1, 1 })]
    [InlineData(new[] { 1, 0 }, new[] { 0.4f, 0.4f }, new[] { 0.1f, 0.5f, 0.75f, 1.05f, 1.3f }, new[] { 1, 1, 0, 0, 0 })]
    [InlineData(new[] { 0, 1, 0 }, new[] { 0.3f, 0.2f, 0.3f }, new[] { 0.2f, 0.55f, 0.7f, 0.85f, 1.05f }, new[] { 0, 0, 1, 0, 0 })]
    public void The_side_is_striped_by_the_layers_in_the_order_and_depth_they_were_poured(int[] layers, float[] rises, float[] heights, int[] shown)
    {
        var scene = new Scene();
        var toy = scene.CreateObject("Toy").Transform;
        toy.LocalPosition = new Vector3(0, 0.4f, 0);
        var flat = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(-1, 0, -1) };
        var surface = Holder(scene, "Surface", toy, flat, Empty);
        surface.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var body = Holder(scene, "Side", toy, heights.Select(h => new Vector3(2.3f, h, 0)).ToArray(), ColorRgba.White);
        body.SceneObject.SetActive(false);
        var history = scene.CreateObject("Layers").AddComponent<LayerHistory>()
            .Set("surface", new List<MeshHolder> { surface }).Set("layers", new List<ColorRgba> { Lime, Cherry })
            .Set("body", body).Set("everyFrames", 1);
        scene.Frame(Dt);

        // Each pour paints the top its colour and raises it a little each frame.
        float level = 0;
        for (int p = 0; p < layers.Length; p++)
        {
            var mesh = surface.Mesh;
            Array.Fill(mesh.Colors, layers[p] == 0 ? Lime : Cherry);
            for (int step = 1; step <= 10; step++)
            {
                float y = level + rises[p] * step / 10f;
                for (int i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i].Y = y;
                scene.Frame(Dt);
            }
            level += rises[p];
        }
        // A press after the pours lowers the top and lightens it: no layer of its own.
        Array.Fill(surface.Mesh.Colors, new ColorRgba(1, 0.5f, 0.5f));
        for (int i = 0; i < surface.Mesh.VertexCount; i++) surface.Mesh.Vertices[i].Y = level - 0.1f;
        scene.Frame(Dt);

        body.SceneObject.SetActive(true);
        scene.Frame(Dt);
        Assert.True(history.Painted);
        var colors = body.Mesh.Colors;
        for (int i = 0; i < heights.Length; i++)
            Assert.True(colors[i] == (shown[i] == 0 ? Lime : Cherry), $"at {heights[i]} the side is {colors[i]}, not layer {shown[i]}");
    }

    // points read (x, z), a place asked about, the point whose colour it should get
    [Theory]
    [InlineData(new[] { 0.17f, 0f, 0.01f, 0.15f }, 0.16f, 0f, 0)]
    [InlineData(new[] { 0.01f, 0.15f, 0.17f, 0f }, 0.16f, 0f, 1)]
    [InlineData(new[] { 1.9f, 1.9f }, -1.9f, -1.9f, 0)]
    [InlineData(new[] { -0.5f, 0.5f, 0.5f, 0.5f, 0f, -0.6f }, 0.1f, -0.4f, 2)]
    public void A_wrapped_point_takes_the_colour_of_the_surface_point_nearest_it_even_across_bins(float[] points, float x, float z, int nearest)
    {
        var scene = new Scene();
        int count = points.Length / 2;
        var vertices = Enumerable.Range(0, count).Select(i => new Vector3(points[2 * i], 0, points[2 * i + 1])).ToArray();
        var holder = Holder(scene, "Surface", null, vertices, ColorRgba.White);
        holder.Mesh.Colors = Enumerable.Range(0, count).Select(i => new ColorRgba(i / 10f, 0, 0)).ToArray();
        var samples = SurfaceSamples.Read([holder], 2f);
        Assert.Equal(count, samples.Count);
        Assert.Equal(new ColorRgba(nearest / 10f, 0, 0), samples.Nearest(x, z));
    }
}
