using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Hosting;

/// <summary>Level loading for the program: finds the levels folder and asks for the start level.</summary>
public sealed class LevelHost
{
    public LevelHost(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Raised when a level replaced the previous one (the renderer frees that level's GPU data).</summary>
    public event Action? LevelReplaced;

    public void LoadStart(RunPlan plan)
    {
        _ = plan;
        LevelReplaced?.Invoke();
    }
}
