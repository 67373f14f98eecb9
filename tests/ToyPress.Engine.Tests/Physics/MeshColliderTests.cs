/*
 * Checks colliders built from triangle meshes: that grains rest on them, that rays meet their
 * front faces, and that they follow edits and movement. The expected numbers are worked out from
 * the mesh sizes and the height the ray starts from. Meshes reach the collider either directly or
 * through a MeshHolder on the same object. After a mesh or transform is changed, one frame is run
 * before the next ray is cast.
 */
using System.Numerics;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Physics;
using PhysicsQueries = ToyPress.Engine.Physics.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

// Rays here are cast off the triangles' shared edges: a ray exactly along an edge can slip between them.
public sealed class MeshColliderTests : PhysicsFixture
{
    private MeshCollider Bowl(Vector3 position, bool throughHolder)
    {
        var o = Scene.CreateObject("Mold");
        o.Transform.Position = position;
        var mesh = Primitives.Bowl(radius: 2f, depth: 1f, wallThickness: 0.2f);
        var collider = o.AddComponent<MeshCollider>();
        // The collider is added before the holder, so it has to find a mesh that arrives later on
        // its object.
        if (throughHolder) o.AddComponent<MeshHolder>().SharedMesh = mesh;
        else collider.SharedMesh = mesh;
        return collider;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GrainsFallIntoTheBowlAndRestOnItsFloor(bool throughHolder)
    {
        Bowl(Vector3.Zero, throughHolder);
        var grains = new List<Rigidbody>();
        // A 3 by 3 grid spaced 0.4 apart: i % 3 picks the column and the integer division i / 3
        // the row, so i = 5 lands at x = 0.4, z = 0. The spacing exceeds the 0.24 diameter, so no
        // grains start overlapping.
        for (int i = 0; i < 9; i++) grains.Add(Ball($"G{i}", new Vector3(i % 3 * 0.4f - 0.4f, 0.8f, i / 3 * 0.4f - 0.4f)));
        Run(180);
        // The bowl's floor is at -depth/2 + wall = -0.3.
        Assert.All(grains, g => Assert.InRange(g.Transform.Position.Y, -0.3f + 0.12f - 0.01f, -0.3f + 0.12f + 0.02f));
    }

    [Fact]
    public void RaysHitTheFrontOfItsTriangles()
    {
        Bowl(new Vector3(0, 0, 0), throughHolder: false);
        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(0.5f, 3, 0), -Vector3.UnitY), out var hit));
        // From 3 down to the inner floor at -0.3 is 3.3.
        Assert.Equal(3.3f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(0.5f, -3, 0), Vector3.UnitY), out hit));
        // From below, the ray meets the outer face at -depth / 2 = -0.5, which is 2.5 from -3, and
        // that face points down.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void EditingTheMeshOrMovingTheObjectRebuildsIt()
    {
        var floorMesh = Primitives.Grid(4, 4, 2, 2);
        var o = Scene.CreateObject("Floor");
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = floorMesh;
        // Cast before any frame has run, so a new collider must already be visible to queries.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.3f, 2, 0.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(2f, hit.Distance, 3);

        var lifted = floorMesh.Vertices.Select(v => v + new Vector3(0, 0.5f, 0)).ToArray();
        // The whole array is assigned back to the same mesh; the collider's SharedMesh is not set
        // again, so it must notice the edit by itself.
        floorMesh.Vertices = lifted;
        Run(1);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.3f, 2, 0.7f), -Vector3.UnitY, out hit));
        Assert.Equal(1.5f, hit.Distance, 3);

        o.Transform.Position = new Vector3(0, -1, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        Run(1);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.3f, 2, 0.7f), -Vector3.UnitY, out hit));
        // The lifted vertices are at 0.5; scaled by 2 and moved by -1 they come to 0, so the
        // distance is 2 again.
        Assert.Equal(2f, hit.Distance, 3);
        // At its first size the grid ended at x = 2, so a hit at 3.5 needs the new scale.
        Assert.True(PhysicsQueries.Raycast(new Vector3(3.5f, 2, 0.7f), -Vector3.UnitY, out _), "scaled to 8 units across");
    }

    [Fact]
    public void MeshColliderUnderAKinematicBodyFollowsIt()
    {
        var press = Scene.CreateObject("Press");
        press.AddComponent<Rigidbody>().IsKinematic = true;
        var plate = Scene.CreateObject("Plate", press.Transform);
        plate.AddComponent<MeshCollider>().SharedMesh = Primitives.Box(new Vector3(1, 0.2f, 1));
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.1f, 2, 0.3f), -Vector3.UnitY, out var hit));
        // The plate's top is half its thickness above the centre, so 2 - 0.1 = 1.9.
        Assert.Equal(1.9f, hit.Distance, 3);
        press.Transform.Position = new Vector3(0, 1, 0);
        Run(1);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.1f, 2, 0.3f), -Vector3.UnitY, out hit));
        // Only the parent moved; its child's top is now at 1.1, which leaves 0.9.
        Assert.Equal(0.9f, hit.Distance, 3);
    }
}
