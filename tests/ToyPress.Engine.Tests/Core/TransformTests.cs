/*
 * Checks how Transform converts between local and world space and how a scene's object tree is
 * linked, ordered and queried. Objects come from one Scene field, and xUnit builds a new test
 * class instance per test case, so no case sees another's objects. Expected positions are worked
 * out by hand and compared through Near, which allows a small distance for float rounding.
 */
using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Tests.Core;

public class TransformTests
{
    private readonly Scene scene = new();

    /// <summary>
    /// Compares by distance because rotations go through floats and rarely land on exact values.
    /// The message prints both vectors, since Assert.True alone would show neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_values_round_trip_through_rotated_scaled_parents()
    {
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw of +90 turns forward (+Z) into +X; the parent's scale doubles the offset.
        Near(new Vector3(3, 2, 3), child.Position);
        Near(new Vector3(1, 0, 0), parent.Forward);

        // Setting the world position must solve for the local one: (1, 4, 3) minus the parent's
        // (1, 2, 3) is (0, 2, 0), the yaw leaves Y alone, and halving for the scale gives (0, 1,
        // 0).
        child.Position = new Vector3(1, 4, 3);
        Near(new Vector3(0, 1, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children()
    {
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        // Reads the world position before the parent moves, so a value remembered from this read
        // and not refreshed would fail the last assertion.
        _ = child.Position;
        parent.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_as_asked(bool keepWorld)
    {
        var a = scene.CreateObject("a").Transform;
        a.Position = new Vector3(10, 0, 0);
        a.EulerAngles = new Vector3(0, 180, 0);
        var b = scene.CreateObject("b").Transform;
        b.Position = new Vector3(1, 1, 1);

        b.SetParent(a, keepWorld);

        if (keepWorld) Near(new Vector3(1, 1, 1), b.Position);
        else
        {
            Near(new Vector3(1, 1, 1), b.LocalPosition);
            // The local (1, 1, 1) turned 180 degrees about Y is (-1, 1, -1), and adding a's
            // position (10, 0, 0) gives (9, 1, -1).
            Near(new Vector3(9, 1, -1), b.Position);
        }
        Assert.Same(a, b.Parent);
        Assert.DoesNotContain(b.SceneObject, scene.Roots);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var t = scene.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        // Compares rotations, not angles, because different angle triples can describe the same
        // rotation, notably at a pitch of 90. Abs is needed because q and -q are the same
        // rotation.
        var q1 = Maths.Euler.ToQuaternion(new Vector3(x, y, z));
        var q2 = Maths.Euler.ToQuaternion(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void Children_keep_their_order_and_hierarchy_queries_walk_depth_first()
    {
        var root = scene.CreateObject("root");
        var a = scene.CreateObject("a", root.Transform);
        var a1 = scene.CreateObject("a1", a.Transform);
        var b = scene.CreateObject("b", root.Transform);
        foreach (var o in new[] { root, a, a1, b }) o.AddComponent<Recorder>().Label = o.Name;
        // With b inactive, the default query must skip it while the Children list still holds it.
        b.SetActive(false);

        Assert.Equal(new[] { "a", "b" }, root.Transform.Children.Select(c => c.Name));
        Assert.Equal(new[] { "root", "a", "a1" }, root.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        Assert.Equal(new[] { "root", "a", "a1", "b" },
            root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Label));
        // The parent search starts at the object itself, so a1 finds its own Recorder before a's.
        Assert.Equal("a1", a1.GetComponentInParent<Recorder>()!.Label);
        Assert.Equal("a", a1.Transform.Parent!.SceneObject.GetComponentInParent<Recorder>()!.Label);
        Assert.Null(root.GetComponentInParent<TransformTests.Nothing>());
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        // Since b is already under a, this would close a loop in the tree, so it must throw.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    public sealed class Nothing : Component;
}
