/*
 * Gives physics tests an empty scene, helpers that fill it and a way to advance it. Box and Sphere
 * make static colliders, Floor builds on Box, and Ball adds a Rigidbody to a Sphere. Nothing moves
 * until Run is called.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

/// <summary>Small scenes for physics tests: a fresh scene and default layers each time.</summary>
public abstract class PhysicsFixture
{
    protected const float Dt = 1f / 60;

    protected PhysicsFixture()
    {
        // Layers are static and would carry over from an earlier test. This base constructor runs
        // before the body of a derived one.
        Layers.Reset();
        Scene = new Scene();
    }

    protected Scene Scene { get; }

    protected void Run(int frames)
    {
        // Fixed steps keep results repeatable: Run(60) is one simulated second, however long it
        // really takes.
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        // Without a rotation the object keeps the one it was created with.
        if (rotation is { } r) o.Transform.Rotation = r;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    protected BoxCollider Floor(int layer = 0) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer);

    protected SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    protected Rigidbody Ball(string name, Vector3 position, float radius = 0.12f, bool kinematic = false, int layer = 0)
    {
        var s = Sphere(name, position, radius, layer);
        var rb = s.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }
}
