using Game;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Progress;

/// <summary>
/// A level controller whose only concern here is its progress plane. Disposing destroys it, so the
/// class-wide instance reads as empty for the next test's level.
/// </summary>
public sealed class LevelPlane : IDisposable
{
    public LevelPlane(Scene scene, VertexProgress plane)
    {
        // A controller left over from an earlier test's scene would keep the instance: retire it.
        LevelController.Instance?.SceneObject.Destroy();
        using (scene.DeferLifecycle())
        {
            Controller = scene.CreateObject("Level").AddComponent<LevelController>();
            Controller.Set("vertexMovePlane", plane);
        }
    }

    public LevelController Controller { get; }

    public void Dispose() => Controller.SceneObject.Destroy();
}
