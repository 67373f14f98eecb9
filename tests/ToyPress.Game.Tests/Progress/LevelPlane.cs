using Game;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;

namespace ToyPress.Game.Tests.Progress;

/// <summary>Registers a level controller whose only concern here is its progress plane.</summary>
public static class LevelPlane
{
    public static LevelController Register(Scene scene, VertexProgress plane)
    {
        // A controller left over from an earlier test's scene would keep the instance: retire it.
        LevelController.Instance?.SceneObject.Destroy();
        using (scene.DeferLifecycle())
        {
            var controller = scene.CreateObject("Level").AddComponent<LevelController>();
            controller.Set("vertexMovePlane", plane);
            return controller;
        }
    }
}
