using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Tests;

/// <summary>
/// Window tests that run a session in this process: each gets a fresh data folder, and the engine's statics (scene,
/// layers, pointer, settings, analytics, screen) are put back as a new process would have them.
/// </summary>
public abstract class WindowRunTests : IDisposable
{
    protected WindowRunTests(string folderPrefix) => data = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    // Named as the tests' own field was, so their bodies read as before.
    protected readonly string data;

    public void Dispose()
    {
        Scene.Current?.Clear();
        Layers.Reset();
        Pointer.Source = null;
        Pointer.Reset();
        SettingsStore.Current = SettingsStore.InMemory();
        Analytics.Sink = null;
        (Screen.Width, Screen.Height) = (GameWindow.DefaultWidth, GameWindow.DefaultHeight);
        Directory.Delete(data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
