/*
 * Loads one shipped level into a new scene for the layout tests, registering the game's assembly
 * and resetting the input state before the level is read. A test may resize the static Screen
 * while it holds the instance; Dispose clears the scene, layers and pointer and restores the size.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.UI;
using ToyPress.Game.Tests.EndToEnd;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Layout;

/// <summary>A level of the build order loaded as the program loads it, one frame run; the screen is put back at the end.</summary>
internal sealed class ShippedLevel : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, before the test holding this instance can change the size.
    /// </summary>
    private readonly (int W, int H) screen = (Screen.Width, Screen.Height);

    public ShippedLevel(int index)
    {
        LevelReader.RegisterAssembly(GameAssembly.Assembly);
        Pointer.Reset();
        UiEvents.Reset();
        Scene = new Scene();
        var loader = new LevelLoader(Scene, new LevelCatalog(Folder));
        loader.LoadLevel(index);
        Scene.Frame(1f / 60);
        Level = loader.Current ?? throw new InvalidOperationException($"level {index} did not load");
    }

    public static string Folder => Path.Combine(TestPaths.RepoRoot(), "levels");

    public static int Count => new LevelCatalog(Folder).Count;

    public Scene Scene { get; }

    public LoadedLevel Level { get; }

    public SceneObject Object(string id) => Level.Object(id);

    public void Dispose()
    {
        Scene.Clear();
        Layers.Reset();
        Pointer.Source = null;
        Pointer.Reset();
        (Screen.Width, Screen.Height) = screen;
    }
}
