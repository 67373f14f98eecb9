/*
 * Checks that, with useLevelMeshAndPlane set, a tap moves the meshes of the level's plane and
 * updates that plane, leaving the directly assigned surface and plane alone.
 */
using System.Numerics;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Meshes;
using ToyPress.Game.Tests.Progress;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class VertexMoveLevelPlaneTests
{
    [Fact]
    public void TheLevelsPlaneGivesTheMeshesAndIsUpdatedAtTheEnd()
    {
        var s = new VertexMoveScene();
        var own = s.Surface([Vector3.Zero]);
        s.Use(own); // what the level data named: replaced on the tap
        var partA = s.Surface([new Vector3(0.2f, 0, 0)]);
        var partB = s.Surface([new Vector3(0, 0, 0.3f)]);
        // Progress tops out at 1 in this test, so a minFillToFinish of 100 stays out of reach.
        var levelPlane = s.Scene.CreateObject("Level Plane").AddComponent<VertexFillMovePlane>()
            .Set("parts", new List<MeshHolder> { partA, partB })
            .Set("filledHeight", 1f)
            .Set("yCheckLimit", -1f)
            .Set("minFillToFinish", 100f)
            .Set("isAutoUpdating", false);
        using var level = new LevelPlane(s.Scene, levelPlane);
        int levelUpdates = 0;
        levelPlane.OnFillProgressChanged += (_, _) => levelUpdates++;
        s.Action.Set("useLevelMeshAndPlane", true);

        s.TapAndRun();

        Assert.Equal(0f, own.Mesh.Vertices[0].Y);
        Assert.Equal(1f, partA.Mesh.Vertices[0].Y);
        Assert.Equal(1f, partB.Mesh.Vertices[0].Y);
        Assert.Equal(1, levelUpdates);
        // PlaneUpdates counts events from the plane that Use created, so zero shows it was
        // bypassed.
        Assert.Equal(0, s.PlaneUpdates);
        // Both vertices rose by 1 against a filledHeight of 1.
        Assert.Equal(1f, levelPlane.GetPureProgress());
    }
}
