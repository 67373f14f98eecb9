/*
 * Builds a level from JSON text and checks that its values and cross-references reach the
 * vertex-move, fill-progress, slider and mesh-check components. The single test registers the game
 * assembly, builds the scene, runs one frame, then finds objects by id and compares their fields.
 * Fields read through Get are looked up by string, so the compiler does not catch a rename.
 */
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using UI.GamePlay;
using VerticesOperations;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class VertexMoveLevelDataTests
{
    private const string Level = """
    {
      "name": "Surfaces",
      "assets": {
        "grid": { "kind": "mesh", "primitive": "grid", "sizeX": 2, "sizeZ": 2, "cellsX": 2, "cellsZ": 2 },
        "rise": { "kind": "curve", "keys": [[0, 1], [1, 0]] },
        "flat": { "kind": "curve", "keys": [[0, 0], [1, 0]] },
        "ramp": { "kind": "curve", "keys": [[0, 0], [1, 1]] }
      },
      "objects": [
        { "id": "a", "name": "Part A", "components": [ { "type": "MeshHolder", "sharedMesh": "#grid" } ] },
        { "id": "b", "name": "Part B", "position": [3, 1, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#grid" } ] },
        { "id": "plane", "name": "Plane", "components": [
          { "type": "Mechanics.FragmentedMaterial.VertexFillMovePlane", "parts": ["@a", "@b"], "filledHeight": 1,
            "initialY": 0, "minFillLimit": 0.1, "maxFillLimit": 0.9, "isFillMode": true, "minPressLimit": 0.4,
            "autoUpdateFrequency": 0.2, "isAutoUpdating": false, "minFillToFinish": 0.7, "minPressToFinish": 0.6,
            "yCheckLimit": -1 },
          { "type": "Mechanics.FragmentedMaterial.VertexHeightProgress", "planeMeshFilter": "@a", "filledHeight": 0.5,
            "isFillMode": false, "autoUpdateFrequency": 0.3, "isAutoUpdating": false, "minFillToFinish": 0.5,
            "minPressToFinish": 0.5, "yCheckLimit": -1 } ] },
        { "id": "press", "name": "Press", "components": [
          { "type": "VerticesOperations.VertexMoveTapAction", "moveForm": "Rectangle", "radius": 0.75, "checkForSelected": false,
            "planeMeshFilters": ["@a"], "maxY": 0.4, "centerAnimationTime": 1.5, "limitY": 2, "delayMultiplier": 0.5,
            "startDelay": 0.25, "distanceToHightCurve": "#rise", "delayCurve": "#flat", "yToTimeCenter": "#ramp",
            "yToTimeSides": "#ramp", "isPressing": true, "paintColor": [0.9, 0.2, 0.3, 1], "movePlane": "@plane",
            "yCheckHeight": 0.1, "returnToPointAfterAnimation": true, "useLevelMeshAndPlane": true } ] },
        { "id": "ui", "name": "Progress", "components": [
          { "type": "Slider" },
          { "type": "UI.GamePlay.ProgressSlider", "slider": "@ui", "plane": "@plane", "animationSpeed": 2 } ] },
        { "id": "check", "name": "Check", "components": [ { "type": "MeshHolder", "sharedMesh": "#grid" }, { "type": "CheckMeshVertexes" } ] }
      ]
    }
    """;

    [Fact]
    public void EveryTunedFieldLoadsFromALevelFile()
    {
        // Comes before the build so that the type names in the level can be resolved to classes of
        // this assembly.
        LevelReader.RegisterAssembly(typeof(VertexMoveTapAction).Assembly);
        var scene = new Scene();
        // The log is static, so lines left by earlier work would otherwise enter the exact count
        // at the end.
        DebugLog.Clear();
        var level = LevelReader.Parse(Level, "surfaces.json").Build(scene);
        scene.Frame(1f / 60);

        var plane = level.Object("plane").GetComponent<VertexFillMovePlane>()!;
        Assert.Equal(new[] { level.Object("a").GetComponent<MeshHolder>(), level.Object("b").GetComponent<MeshHolder>() }, plane.Parts);
        Assert.Equal(0.9f, plane.Get("maxFillLimit"));
        Assert.Equal(0.2f, plane.Get("autoUpdateFrequency"));
        // Both parts share one grid, but Part A stands at height 0 and Part B at 1; against a
        // filledHeight of 1 that is (0 + 1) / 2 = 0.5.
        Assert.Equal(0.5f, plane.GetPureProgress());

        var height = level.Object("plane").GetComponent<VertexHeightProgress>()!;
        Assert.False(height.IsFillMode);
        Assert.Same(level.Object("a").GetComponent<MeshHolder>(), height.PlaneMeshFilter);

        var press = level.Object("press").GetComponent<VertexMoveTapAction>()!;
        Assert.Equal(Form.Rectangle, press.Get("moveForm"));
        Assert.False((bool)press.Get("checkForSelected")!);
        // The plane object carries two progress components, and the reference is expected to give
        // the one listed first.
        Assert.Same(plane, press.Get("movePlane"));
        Assert.Equal(new ColorRgba(0.9f, 0.2f, 0.3f, 1), press.Get("paintColor"));
        // The rise curve starts at 1 while flat and ramp start at 0, so this value also shows that
        // the right curve was linked.
        Assert.Equal(1f, ((AnimationCurve)press.Get("distanceToHightCurve")!).Evaluate(0));
        Assert.True((bool)press.Get("useLevelMeshAndPlane")!);

        var slider = level.Object("ui").GetComponent<ProgressSlider>()!;
        Assert.Same(plane, slider.Get("plane"));
        Assert.Equal(2f, slider.Get("animationSpeed"));

        Assert.Equal(1 + 9, DebugLog.Lines.Count); // the checked grid's position and its 3×3 vertices
    }
}
