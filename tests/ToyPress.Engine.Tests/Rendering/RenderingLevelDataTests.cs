/*
 * Builds a scene from one level in JSON and checks that the values reach the components.
 * LevelReader.Parse reads the text and Build fills the scene; the test then looks objects up,
 * plays the particle effect and fires the animator's trigger. Running frames afterwards shows that
 * the loaded clip really moves the object and its child.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Tests.Rendering;

public class RenderingLevelDataTests
{
    private readonly Scene scene = new();

    /// <summary>
    /// A value such as "#cup" refers to the asset of that key. In the clip, the empty path means
    /// the animated object itself and "Lid" its child; the tracks use both key forms, objects with
    /// time and value, and [time, value] pairs for a single axis.
    /// </summary>
    private const string Level = """
    {
      "assets": {
        "red": { "kind": "material", "color": [0.9, 0.2, 0.2, 1] },
        "cup": { "kind": "mesh", "primitive": "cylinder", "radius": 0.5, "height": 1 },
        "hop": { "kind": "clip", "duration": 1, "tracks": [
          { "path": "", "property": "Position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 3, 0] } ] },
          { "path": "Lid", "property": "Scale", "y": [[0, 1], [1, 2]] } ] }
      },
      "objects": [
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 8, -6], "rotation": [55, 0, 0],
          "components": [ { "type": "Camera", "fieldOfView": 45, "backgroundTop": [0.1, 0.2, 0.3, 1] } ] },
        { "name": "Sun", "rotation": [50, -30, 0],
          "components": [ { "type": "Light", "lightType": "Spot", "intensity": 1.5, "spotAngle": 40 } ] },
        { "id": "toy", "name": "Toy", "components": [
            { "type": "MeshHolder", "sharedMesh": "#cup" },
            { "type": "MeshRenderer", "sharedMaterial": "#red" },
            { "type": "Animator", "triggers": [ { "trigger": "Finished", "clip": "#hop" } ] },
            { "type": "ParticleEffect", "playOnAwake": false, "burstCount": 12, "rate": 0, "startColor": [1, 1, 0, 1] } ],
          "children": [ { "name": "Lid" } ] }
      ]
    }
    """;

    [Fact]
    public void Level_data_sets_up_cameras_lights_meshes_animators_and_effects()
    {
        LevelReader.Parse(Level, "rendering.json").Build(scene);
        var cam = Camera.Main!;
        Assert.Equal(45f, cam.fieldOfView);
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 1), cam.backgroundTop);
        var light = scene.FindObjectOfType<Light>()!;
        Assert.Equal(LightType.Spot, light.lightType);
        Assert.Equal(1.5f, light.intensity);

        var toy = scene.Find("Toy")!;
        Assert.Equal("cup", toy.GetComponent<MeshHolder>()!.SharedMesh!.Name);
        Assert.Equal(new ColorRgba(0.9f, 0.2f, 0.2f, 1), toy.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);

        var fx = toy.GetComponent<ParticleEffect>()!;
        // A frame runs first, to show that playOnAwake: false was read and holds.
        scene.Frame(1f / 60);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.Equal(12, fx.ParticleCount);
        // No frame has passed since Play, so the particle still has its unblended start colour.
        Assert.Equal(new ColorRgba(1, 1, 0, 1), fx.Particles[0].Color);

        toy.GetComponent<Animator>()!.SetTrigger("Finished");
        // 70 frames are about 1.17 s, past the end of the 1 s clip, so both tracks must rest on
        // their last keys: height 3 and scale 2.
        for (int i = 0; i < 70; i++) scene.Frame(1f / 60);
        Assert.Equal(3f, toy.Transform.LocalPosition.Y, 3);
        Assert.Equal(2f, toy.Transform.GetChild(0).LocalScale.Y, 3);
    }
}
