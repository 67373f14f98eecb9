using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Tests that run the program in this process: each gets a fresh data folder, and the engine's
/// statics (scene, pointer, screen, services) are put back as a new process would have them.
/// </summary>
public abstract class ProgramRunTests : IDisposable
{
    protected ProgramRunTests(string folderPrefix)
    {
        DataDir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        // A level left running by an earlier test would keep its controller registered as the instance.
        Scene.Current?.Clear();
    }

    protected string DataDir { get; }

    public void Dispose()
    {
        Scene.Current?.Clear();
        Sound.Sink = null;
        Analytics.Sink = null;
        SettingsStore.Current = SettingsStore.InMemory();
        Pointer.Source = null;
        Pointer.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
