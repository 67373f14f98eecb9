/*
 * Checks materials, the renderer and mesh holder that use them or meshes, and generated textures.
 * The main rule is copy on first read: reading Material or Mesh gives a component its own copy,
 * while SharedMaterial and SharedMesh go on naming the common asset. The tests change one side and
 * check that the other keeps its values.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Tests.Rendering;

public class MaterialTests
{
    private readonly Scene scene = new();

    [Fact]
    public void Color_property_is_the_main_colour_and_other_names_are_kept_apart()
    {
        var m = new Material("sand", ColorRgba.Yellow);
        Assert.Equal(ColorRgba.Yellow, m.GetColor("_Color"));
        // The name "_Color" and the Color property reach the same value, so a write through one is
        // read through the other.
        m.SetColor("_Color", ColorRgba.Red);
        Assert.Equal(ColorRgba.Red, m.Color);
        m.SetColor("_EmissionColor", ColorRgba.Blue);
        Assert.Equal(ColorRgba.Blue, m.GetColor("_EmissionColor"));
        Assert.Equal(ColorRgba.Red, m.Color);
        Assert.True(m.HasColor("_EmissionColor"));
        Assert.False(m.HasColor("_Missing"));
        // A missing name reads as clear and does not throw, so HasColor is the way to tell it from
        // a colour that was set to clear.
        Assert.Equal(ColorRgba.Clear, m.GetColor("_Missing"));
    }

    [Fact]
    public void Clone_copies_every_setting_and_is_independent()
    {
        var m = new Material("liquid", ColorRgba.Green)
        {
            MainTexture = Texture.Stripes(ColorRgba.White, ColorRgba.Blue),
            MainTextureOffset = new Vector2(0.5f, 0),
            Lit = false,
            UseVertexColors = false,
        };
        m.SetColor("_Tint", ColorRgba.Red);
        var c = m.Clone();
        Assert.NotSame(m, c);
        // The texture is shared by reference, while the named colours must be held separately, or
        // the write to the clone below would show in the source.
        Assert.Same(m.MainTexture, c.MainTexture);
        Assert.Equal((m.Name, m.Color, m.MainTextureOffset, m.Lit, m.UseVertexColors), (c.Name, c.Color, c.MainTextureOffset, c.Lit, c.UseVertexColors));
        c.SetColor("_Tint", ColorRgba.Black);
        c.MainTextureOffset += Vector2.One;
        Assert.Equal(ColorRgba.Red, m.GetColor("_Tint"));
        Assert.Equal(new Vector2(0.5f, 0), m.MainTextureOffset);
    }

    [Fact]
    public void Renderer_gives_its_own_copy_at_first_read_and_keeps_the_shared_asset()
    {
        var shared = new Material("red", ColorRgba.Red);
        var a = scene.CreateObject("a").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        Assert.Same(shared, a.DrawnMaterial);

        // This first read makes the copy, and later reads return the same one, so the colour
        // change lands on what is drawn for this renderer alone.
        a.Material.SetColor("_Color", ColorRgba.Blue);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(ColorRgba.Red, shared.Color);
        Assert.Equal(ColorRgba.Blue, a.DrawnMaterial!.Color);
        Assert.Same(shared, b.DrawnMaterial);
        // Counting by material still sees both under the one asset.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);

        var other = new Material("green", ColorRgba.Green);
        // Assigning a shared material drops the earlier copy; otherwise the blue one would still
        // be drawn.
        a.SharedMaterial = other;
        Assert.Same(other, a.DrawnMaterial);
        Assert.Equal(ColorRgba.Green, a.Material.Color);
    }

    [Fact]
    public void Holder_gives_its_own_mesh_copy_at_first_read()
    {
        var shared = Primitives.Grid(1, 1, 2, 2);
        var a = scene.CreateObject("a").AddComponent<MeshHolder>();
        var b = scene.CreateObject("b").AddComponent<MeshHolder>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;
        Assert.False(a.HasOwnMesh);

        // The first read copies the grid, so this write leaves the shared vertices flat.
        // MarkChanged follows because the array is written directly.
        a.Mesh.Vertices[0].Y = 1;
        a.Mesh.MarkChanged();
        Assert.Same(a.Mesh, a.DrawnMesh);
        Assert.Equal(0, shared.Vertices[0].Y);
        Assert.Equal(1, a.Mesh.Vertices[0].Y);
        Assert.Same(shared, b.DrawnMesh);
        Assert.Same(shared, a.SharedMesh);

        var fresh = new Mesh("combined");
        // Assigning Mesh replaces the holder's own mesh and leaves SharedMesh as it was.
        a.Mesh = fresh;
        Assert.Same(fresh, a.Mesh);
        Assert.Same(shared, a.SharedMesh);

        var empty = scene.CreateObject("empty").AddComponent<MeshHolder>();
        // With nothing assigned, the read gives an empty mesh and not null.
        Assert.Equal(0, empty.Mesh.VertexCount);
    }

    [Fact]
    public void Checker_texture_alternates_its_two_colours()
    {
        var t = Texture.Checker(ColorRgba.White, ColorRgba.Black, cells: 2, size: 4);
        // Two cells across make each 0.5 wide. Coordinates wrap, so (1.6, 0.6) reads as (0.6,
        // 0.6), one cell over and one up, which is white again.
        Assert.Equal(ColorRgba.White, t.Sample(new Vector2(0.1f, 0.1f)));
        Assert.Equal(ColorRgba.Black, t.Sample(new Vector2(0.6f, 0.1f)));
        Assert.Equal(ColorRgba.White, t.Sample(new Vector2(1.6f, 0.6f)));
        var pixels = t.GeneratePixels();
        Assert.Equal(16, pixels.Length);
        // Four pixels a side make each cell two wide: index 2 is the second cell of the first row,
        // and 2 * 4 + 2 = 10 lies one cell further along both ways.
        Assert.Equal(ColorRgba.Black, pixels[2]);
        Assert.Equal(ColorRgba.White, pixels[2 * 4 + 2]);
        // A texture named by a file has no pattern to generate pixels from, so the call throws.
        Assert.Throws<InvalidOperationException>(() => Texture.FromFile("wood.png").GeneratePixels());
    }
}
