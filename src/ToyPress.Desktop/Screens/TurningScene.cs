/*
 * Builds a separate scene with a camera, a light, a stand and the keepsake, scaled to fit the
 * view. The constructor does all the building once; after that TurnTo only sets the toy's
 * rotation. That angle comes from the total seconds passed in, not from the last pose, so calls
 * may skip or repeat times.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Screens;

/// <summary>One keepsake up close, turning on a round stand, in a scene of its own.</summary>
public sealed class TurningScene
{
    /// <summary>
    /// A full turn takes 360 / 40 = 9 seconds.
    /// </summary>
    public const float DegreesPerSecond = 40f, Size = 3.2f;

    private static readonly Material Stand = new("stand", new ColorRgba(1f, 0.86f, 0.74f)) { Specular = 0.15f };

    /// <summary>
    /// Parent of every mesh part, so one scale and one rotation carry the whole keepsake.
    /// </summary>
    private readonly SceneObject toy;

    public TurningScene(KeepsakeMeshes meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        // Read before the new scene is made, so the constructor can make it current again at its
        // end.
        var previous = Scene.Current;
        Scene = new Scene();
        var eye = Scene.CreateObject("Turning Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0, 4.6f, -8.2f);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.42f, 0);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundTop = new ColorRgba(0.86f, 0.8f, 0.98f);
        camera.BackgroundBottom = new ColorRgba(1f, 0.94f, 0.9f);
        var key = Scene.CreateObject("Turning Light");
        key.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0);
        key.AddComponent<Light>();
        var stand = Scene.CreateObject("Stand");
        stand.Transform.Position = new Vector3(0, -0.15f, 0);
        stand.AddComponent<MeshHolder>().SharedMesh = Primitives.Cylinder(2.3f, 0.3f, 48);
        stand.AddComponent<MeshRenderer>().SharedMaterial = Stand;
        toy = Scene.CreateObject("Keepsake");
        foreach (var (mesh, material) in meshes.Parts)
        {
            var part = Scene.CreateObject("part", toy.Transform);
            part.AddComponent<MeshHolder>().SharedMesh = mesh;
            part.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        float across = MathF.Max(meshes.Size.X, meshes.Size.Z);
        // The tighter limit wins: a toy 4 across and 2 high gives min(3.2 / 4, 2.4 / 2) = 0.8. A
        // zero extent counts as 1, which also stops the other side from enlarging the toy.
        float scale = MathF.Min(across > 0 ? Size / across : 1f, meshes.Size.Y > 0 ? 2.4f / meshes.Size.Y : 1f);
        // An infinite extent would give scale 0 and hide the toy; it falls back to 1.
        toy.Transform.LocalScale = new Vector3(float.IsFinite(scale) && scale > 0 ? scale : 1f);
        previous?.MakeCurrent();
    }

    public Scene Scene { get; }

    /// <summary>Turns the toy to where it stands <paramref name="seconds"/> after it was opened.</summary>
    public void TurnTo(float seconds)
        => toy.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(seconds * DegreesPerSecond * MathF.PI / 180f + 0.5f, 0, 0);
}
