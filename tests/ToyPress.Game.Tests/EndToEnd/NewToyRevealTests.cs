using System.Numerics;
using Game;
using Mechanics.Animations;
using Mechanics.Decorating;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bath bomb, the bonbons and the jelly as their end cards show them, played from their shipped replays:
/// each out of its mold and looking like what it is.
/// </summary>
public sealed class NewToyRevealTests : ProgramRunTests
{
    public NewToyRevealTests() : base("toypress-new-reveal-")
    {
    }

    // Plays the replay to its end, a second past the end panel, and hands the scene over before the session closes.
    private void PlayToTheEnd(string replay, Action<Scene> look)
    {
        var options = OptionParser.Parse(["--headless", "--replay", TestPaths.Replay(replay), "--data-dir", DataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        int frames = session.ReplayLastFrame + HeadlessRunner.ReplayTailFrames;
        int panelFor = 0;
        for (int frame = 1; frame <= frames && panelFor < 60; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            if (LevelController.Instance?.FinishedPanel.SceneObject.ActiveInHierarchy == true) panelFor++;
        }
        Assert.True(panelFor >= 60, "the end panel did not show for a second");
        look(Scene.Current!);
    }

    private static T Only<T>(Scene scene) where T : Component => Assert.Single(scene.FindObjectsOfType<T>());

    [Fact]
    public void The_bath_bomb_is_a_ball_of_two_halves_that_meet_wearing_its_pressed_colours_and_toppings()
    {
        PlayToTheEnd("05-bathbomb.replay.jsonl", scene =>
        {
            var wrap = Only<DomeWrap>(scene);
            Assert.True(wrap.Wrapped);
            Assert.All(wrap.Surface, part => Assert.False(part.SceneObject.ActiveInHierarchy));
            Assert.Equal(2, wrap.Domes.Count);
            var top = wrap.Domes.Single(d => d.Mesh.Vertices.Max(v => v.Y) > wrap.DomeRadius * 0.9f);
            var bottom = wrap.Domes.Single(d => d.Mesh.Vertices.Min(v => v.Y) < -wrap.DomeRadius * 0.9f);
            Assert.True(top.SceneObject.ActiveInHierarchy && bottom.SceneObject.ActiveInHierarchy);
            // Pressed together: the flat faces at one place, so no gap and no overlap shows at the seam.
            Assert.True(Vector3.Distance(top.Transform.Position, bottom.Transform.Position) < 1e-3f,
                $"the halves are {Vector3.Distance(top.Transform.Position, bottom.Transform.Position)} apart");

            // The colours are the pressed surface's: the pole as the surface's middle, the equator as its rim.
            var samples = SurfaceSamples.Read(wrap.Surface, wrap.SurfaceRadius);
            foreach (var dome in new[] { top, bottom })
            {
                var mesh = dome.Mesh;
                Assert.True(mesh.HasColors, $"{dome.SceneObject.Name} has no colours");
                int pole = Array.FindIndex(mesh.Vertices, v => MathF.Abs(MathF.Abs(v.Y) - wrap.DomeRadius) < 1e-4f);
                Assert.Equal(samples.Nearest(0, 0), mesh.Colors[pole]);
                int rim = Array.FindIndex(mesh.Vertices, v => MathF.Abs(v.Y) < 1e-4f && MathF.Abs(v.X - wrap.DomeRadius) < 1e-4f);
                Assert.Equal(samples.Nearest(wrap.SurfaceRadius, 0), mesh.Colors[rim]);
            }

            // Every topping laid rides on the top half, on its round face, above the seam.
            var toppings = scene.FindObjectsOfType<Topping>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();
            Assert.True(toppings.Count >= 3, $"only {toppings.Count} toppings on the bath bomb");
            foreach (var piece in toppings)
            {
                Assert.Same(top.Transform, piece.Transform.Parent);
                Assert.Equal(wrap.DomeRadius + piece.Lift, piece.Transform.LocalPosition.Length(), 3);
                Assert.True(piece.Transform.LocalPosition.Y > 0.2f * wrap.DomeRadius, $"a topping sits at {piece.Transform.LocalPosition}");
                Assert.True(Vector3.Dot(piece.Transform.Up, Vector3.Normalize(piece.Transform.Position - top.Transform.Position)) > 0.99f);
            }
        });
    }

    [Fact]
    public void The_jelly_turned_out_shows_every_layer_poured_in_its_side_in_the_order_it_went_in()
    {
        PlayToTheEnd("07-jelly.replay.jsonl", scene =>
        {
            var history = Only<LayerHistory>(scene);
            Assert.True(history.Painted);
            Assert.True(history.Body.SceneObject.ActiveInHierarchy);
            var mesh = history.Body.Mesh;
            Assert.True(mesh.HasColors);
            // The side alone: the ring round the outside, not the foot underneath.
            var side = Enumerable.Range(0, mesh.VertexCount).Where(i => new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z).Length() > 2f).ToList();
            foreach (var layer in history.Layers)
                Assert.Contains(side, i => mesh.Colors[i] == layer);
            // Lowest in the side is what was poured first; highest, what was poured last.
            var rises = history.Rises;
            Assert.True(rises.Select(r => r.Layer).Distinct().Count() == history.Layers.Count, "the replay poured every layer");
            int lowest = side.MinBy(i => mesh.Vertices[i].Y);
            int highest = side.MaxBy(i => mesh.Vertices[i].Y);
            Assert.Equal(history.Layers[rises[0].Layer], mesh.Colors[lowest]);
            Assert.Equal(history.Layers[history.LayerAt(history.Body.Transform.LocalPosition.Y + mesh.Vertices[highest].Y)], mesh.Colors[highest]);
        });
    }

    [Fact]
    public void The_jelly_turned_out_has_a_level_top_that_meets_its_side()
    {
        PlayToTheEnd("07-jelly.replay.jsonl", scene =>
        {
            var history = Only<LayerHistory>(scene);
            var side = history.Body;
            float sideTop = side.Mesh.Vertices.Max(v => Vector3.Transform(v, side.Transform.LocalToWorldMatrix).Y);
            var top = new List<float>();
            foreach (var name in new[] { "Pudding Centre", "Pudding Middle", "Pudding Outer" })
            {
                var part = scene.EnumerateObjects(includeInactive: false).First(o => o.Name == name).GetComponent<MeshHolder>()!;
                var world = part.Transform.LocalToWorldMatrix;
                top.AddRange(part.Mesh.Vertices.Select(v => Vector3.Transform(v, world).Y));
            }
            // Pressed, the top was a dish: its middle 0.4 below a ragged ring by the wall.
            Assert.True(top.Max() - top.Min() < 0.12f, $"the top stands from {top.Min()} to {top.Max()}");
            Assert.True(MathF.Abs(top.Max() - sideTop) < 0.08f, $"the top's highest, {top.Max()}, and the side's top, {sideTop}, do not meet");
        });
    }

    [Fact]
    public void The_bonbons_stand_out_of_their_tray_as_four_pieces_parted_down_to_the_towel()
    {
        PlayToTheEnd("06-bonbons.replay.jsonl", scene =>
        {
            var rounding = Only<PieceRounding>(scene);
            Assert.True(rounding.IsDone);
            var reveal = Only<MoldReveal>(scene);
            Assert.False(reveal.IsRevealing);
            var tray = scene.FindObjectsOfType<ToyPress.Engine.Rendering.MeshRenderer>(includeInactive: true)
                .Where(r => r.SceneObject.Name.StartsWith("Tray ", StringComparison.Ordinal)).ToList();
            Assert.Equal(7, tray.Count);
            Assert.All(tray, r => Assert.False(r.SceneObject.ActiveInHierarchy, $"{r.SceneObject.Name} still shows"));

            var vertices = rounding.Sheet.Mesh.Vertices;
            // On the lines the dividers stood on, and round the outside, the chocolate comes down to the floor...
            var parted = vertices.Where(v => MathF.Abs(v.X) < 1e-3f || MathF.Abs(v.Z) < 1e-3f || MathF.Abs(v.X) > 2.149f || MathF.Abs(v.Z) > 2.149f).ToList();
            Assert.NotEmpty(parted);
            Assert.All(parted, v => Assert.Equal(rounding.Floor, v.Y, 3));
            // ...and each piece's middle stands well above it.
            var middles = vertices.Where(v => Vector2.Distance(new Vector2(MathF.Abs(v.X), MathF.Abs(v.Z)), new Vector2(1.075f, 1.075f)) < 0.6f).ToList();
            Assert.NotEmpty(middles);
            Assert.All(middles, v => Assert.True(v.Y > rounding.Floor + 0.3f, $"a piece's middle is down at {v.Y}"));
        });
    }
}
