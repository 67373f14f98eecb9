/*
 * Checks how a pressed shape's skin mesh takes its look from the shape's coloured particles. The
 * level text defines two templates: "shape", whose skin is coloured vertex by vertex, and "piped",
 * whose grooved skin has one colour and carries sprinkles. A test spawns a template, paints the
 * particle renderers as a press would leave them and only then runs a frame, because the skin
 * reads those colours during it. The mesh, renderers and positions are inspected afterwards.
 * Dispose clears the scene that the level and the spawned shape live in.
 */
using System.Numerics;
using Mechanics.FragmentedMaterial;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Pressing;

public sealed class ShapeSkinTests : IDisposable
{
    private readonly Scene scene = new();

    // A shape of four particles, two at x = -1 and two at x = +1, under a lathe skin of four sides (rings of radius 0.9, 0.8 and 2).
    private static string Text(bool hide) => $$"""
    {
      "assets": {
        "bead": { "kind": "mesh", "primitive": "icosphere", "radius": 0.05 },
        "white": { "kind": "material" },
        "skin": { "kind": "mesh", "primitive": "lathe", "segments": 4, "profile": [[0.9, 0], [0.8, 0.1], [2, 0.2]] },
        "cone": { "kind": "mesh", "primitive": "lathe", "segments": 24, "smooth": true,
                  "profile": [[0, 0.6], [0.1, 0.5], [0.2, 0.4], [0.3, 0.3], [0.4, 0.2], [0.5, 0.1], [0.6, 0], [0, 0]] }
      },
      "templates": {
        "shape": { "components": [ { "type": "Mechanics.Pressing.PressShape", "vSet": 1 },
                                   { "type": "Mechanics.Pressing.ShapeSkin", "skin": "@skin", "hideParticles": {{(hide ? "true" : "false")}} } ],
          "children": [
            { "id": "skin", "position": [0, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#skin" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] },
            { "position": [-1, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [-1, 1.1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [1, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [1, 1.1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] }
          ] },
        "piped": { "components": [ { "type": "Mechanics.Pressing.PressShape", "vSet": 1 },
                                   { "type": "Mechanics.Pressing.ShapeSkin", "skin": "@pipedSkin", "twist": 2, "groove": 0.2, "whiten": 0.5,
                                     "sprinkles": [ "@s0", "@s1", "@s2", "@s3" ] } ],
          "children": [
            { "id": "pipedSkin", "position": [0, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#cone" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] },
            { "position": [-0.2, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [-0.2, 1.1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [-0.1, 1.2, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "position": [0.2, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" }, { "type": "Mechanics.FragmentedMaterial.MaterialParticle" } ] },
            { "id": "s0", "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] },
            { "id": "s1", "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] },
            { "id": "s2", "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] },
            { "id": "s3", "components": [ { "type": "MeshHolder", "sharedMesh": "#bead" }, { "type": "MeshRenderer", "sharedMaterial": "#white" } ] }
          ] }
      },
      "objects": []
    }
    """;

    /// <summary>
    /// Pure colours, so a blend of the two or a softened one cannot pass the exact comparisons.
    /// </summary>
    private static readonly ColorRgba Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    /// <summary>
    /// Spawns the "shape" template moved along x, paints its beads and runs the one frame in which
    /// the skin is coloured. It returns the shape, the skin's mesh and the bead renderers in one
    /// order.
    /// </summary>
    private (PressShape Shape, Mesh Skin, MeshRenderer[] Beads) Spawn(bool hide, float shiftX = 0)
    {
        var level = LevelReader.Parse(Text(hide), "skin.json").Build(scene);
        // The shift moves the whole shape, so bead positions read in world space have to be
        // compared with shiftX and not with zero. With a shift of 5 the beads stand at x = 4 and
        // 6.
        var shape = Templates.Spawn(level.Template("shape").Root.GetComponent<PressShape>()!, new Vector3(shiftX, 0, 0), Quaternion.Identity);
        var beads = shape.GetComponentsInChildren<MaterialParticle>()
            .Select(p => p.GetComponent<MeshRenderer>()!).ToArray();
        // As a press leaves them: the left pair red, the right pair blue.
        for (int i = 0; i < beads.Length; i++) beads[i].Material.Color = beads[i].Transform.Position.X < shiftX ? Red : Blue;
        // Taken before the frame runs, so the colours checked later must have been written into
        // this same mesh object.
        var skin = shape.GetComponentsInChildren<MeshHolder>().First(h => h.SceneObject.Name == "skin").Mesh;
        scene.Frame(1f / 60f);
        return (shape, skin, beads);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void Each_skin_vertex_takes_the_colour_of_the_nearest_particle(float shiftX)
    {
        // Skin vertices are read in the skin's own space, which the shift leaves unchanged. The
        // shifted case therefore fails if particle and vertex positions are compared in different
        // spaces.
        var (_, skin, _) = Spawn(hide: true, shiftX);

        Assert.True(skin.HasColors);
        for (int v = 0; v < skin.Vertices.Length; v++)
        {
            // The beads of a pair sit at heights 1 and 1.1 and the skin object at 1, so in skin
            // space the middle of a pair is at y = 0.05. That midpoint stands in for both beads.
            var p = skin.Vertices[v];
            // Lathe rings: the ring of radius 0.9 is nearer the left beads only where x < 0; judge by the nearer pair.
            float toLeft = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-1, 0.05f));
            float toRight = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1, 0.05f));
            // Leaves out vertices that are almost equally far from both pairs, and those far from
            // the z = 0 plane, since the distances above ignore z. A vertex at (0.9, 0, 0) is
            // kept: it is 0.11 from the right pair and 1.90 from the left, so it must be blue.
            if (MathF.Abs(toLeft - toRight) < 0.2f || MathF.Abs(p.Z) > 0.2f) continue;
            Assert.Equal(toLeft < toRight ? Red : Blue, skin.Colors[v]);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_particles_stay_counted_and_are_drawn_only_when_asked(bool hide)
    {
        // Hiding may only switch the bead renderers off. The particles have to stay in the shape's
        // list, so the count is 4 in both cases.
        var (shape, _, beads) = Spawn(hide);

        Assert.All(beads, b => Assert.Equal(!hide, b.Enabled));
        Assert.Equal(4, shape.MaterialParticles.Count);
    }

    // Three particles on the left red, one on the right blue; the skin a cone wound with a groove, four sprinkles.
    [Fact]
    public void A_piped_skin_is_the_most_counted_colour_softened_and_its_sprinkles_lie_on_it_in_the_counted_colours()
    {
        // The argument affects only the "shape" template in the text; "piped" does not set
        // hideParticles.
        var level = LevelReader.Parse(Text(hide: true), "skin.json").Build(scene);
        var shape = Templates.Spawn(level.Template("piped").Root.GetComponent<PressShape>()!, Vector3.Zero, Quaternion.Identity);
        // Only objects with a MaterialParticle are painted. The sprinkles use the same bead mesh
        // and white material but have no such component, so any red or blue on them later must
        // come from the skin. The beads at x = -0.2, -0.2 and -0.1 turn red and the one at 0.2
        // blue.
        foreach (var bead in shape.GetComponentsInChildren<MaterialParticle>().Select(p => p.GetComponent<MeshRenderer>()!))
            bead.Material.Color = bead.Transform.Position.X < 0 ? Red : Blue;
        // The holder is kept beside its mesh because its transform is needed below to bring skin
        // vertices into world space.
        var holder = shape.GetComponentsInChildren<MeshHolder>().First(h => h.SceneObject.Name == "pipedSkin");
        var skin = holder.Mesh;
        scene.Frame(1f / 60f);

        // Red wins by three to one, and the template's whiten of 0.5 takes it halfway to white:
        // (1, 0.5, 0.5). Every vertex has this one colour, even those nearest the blue bead.
        var soft = ColorRgba.Lerp(Red, ColorRgba.White, 0.5f);
        Assert.All(skin.Colors, c => Assert.Equal(soft, c));
        // The groove: one ring of the cone no longer stands at one radius.
        var ring = skin.Vertices.Where(v => MathF.Abs(v.Y - 0.3f) < 1e-4f).Select(v => new Vector2(v.X, v.Z).Length()).ToList();
        // More than four vertices guards against judging a nearly empty selection. The required
        // spread of 0.03 is a tenth of the ring's plain radius.
        Assert.True(ring.Count > 4 && ring.Max() - ring.Min() > 0.03f, $"the ring at 0.3 runs from {ring.Min()} to {ring.Max()}");
        // Names starting with "s" pick out s0 to s3; the skin's own renderer is left out because
        // it is called "pipedSkin".
        var sprinkles = shape.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith('s')).ToList();
        Assert.Equal(4, sprinkles.Count);
        // The sprinkles repeat the particles' proportions, three red to one blue, in the full
        // colours and not the softened one.
        Assert.Equal(3, sprinkles.Count(r => r.Material.Color == Red));
        Assert.Equal(1, sprinkles.Count(r => r.Material.Color == Blue));
        foreach (var sprinkle in sprinkles)
        {
            var at = sprinkle.Transform.Position;
            // Measured to the nearest vertex and not to the surface between vertices, with the
            // vertices brought into world space, where the sprinkle's position is given.
            float nearest = skin.Vertices.Min(v => Vector3.Distance(holder.Transform.TransformPoint(v), at));
            Assert.True(nearest < 0.03f, $"a sprinkle at {at} lies {nearest} from the skin");
            // The skin object stands at height 1 and its profile starts at 0, so this asks for
            // more than 0.05 above the foot.
            Assert.True(at.Y > 1.05f, $"a sprinkle at {at} lies at the skin's foot");
        }
    }

    public void Dispose() => scene.Clear();
}
