using System.Globalization;
using System.Numerics;
using Game;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The bot plays one toy headless, frame by frame, and the test looks at the scene after every frame; it stops once
/// the end panel has been up for <c>tail</c> frames (or the bot is done).
/// </summary>
public static class SweetsPlay
{
    public static void Run(int level, int seed, bool sloppy, string dataDir, int tail, Action<Scene, LevelController, bool> look)
    {
        var options = OptionParser.Parse(["--headless", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        using var session = GameSession.Create(plan, live: null, recordFile: null, new AutoplayRequest(1, Clumsy: false, Sloppy: sloppy));
        LevelController? first = null;
        int shown = 0;
        for (int frame = 1; frame <= 8000 && shown < tail; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            var controller = LevelController.Instance;
            if (controller is null) continue;
            first ??= controller;
            if (!ReferenceEquals(controller, first)) break;
            bool panel = controller.FinishedPanel.SceneObject.ActiveInHierarchy;
            if (panel) shown++;
            look(session.Scene, controller, panel);
            if (session.BotDone) break;
        }
        Assert.True(shown > 0, "the bot never reached the end panel");
    }

    /// <summary>A mesh's vertices in world space, as the holder stands now.</summary>
    public static Vector3[] World(MeshHolder holder)
    {
        var toWorld = holder.Transform.LocalToWorldMatrix;
        return holder.Mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
    }

    public static SceneObject Named(Scene scene, string name)
        => scene.FindObjectsOfType<MeshHolder>(includeInactive: true).Single(h => h.SceneObject.Name == name).SceneObject;
}
