using System.Globalization;
using System.Numerics;
using Mechanics.Drag;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.Pressing;

/// <summary>
/// A combined surface on an object at height 0.5: its own 4 × 4 grid of 9 × 9 vertices (x and z from −2 to 2
/// in steps of 0.5, world height 0.5) and a 1 × 1 grid child of 4 vertices at world height −0.2. A mesh press
/// whose part (2 × 1 × 2) hangs at y = 3 and presses on the height 0.2, over a flat 2 × 2 square stamp at
/// world height 2. Optional: a block on the mold layer under the press, and a pebble with a mesh and a collider.
/// Frames run at 1/60 s; game log lines are collected in order.
/// </summary>
public sealed class MeshPressLevel : IDisposable
{
    public const float Dt = 1f / 60f;

    public MeshPressLevel(bool isYCut, float animationTime = 0.25f, float partTurn = 0, string stampRotation = "[0, 0, 0]",
        string stampMesh = "\"sharedMesh\": \"#square\"", string extraObjects = "")
    {
        Scene = new Scene();
        DebugLog.Clear();
        DebugLog.Listener = Log.Add;
        Level = LevelReader.Parse(Text(isYCut, animationTime, partTurn, stampRotation, stampMesh, extraObjects), "mesh-press.json").Build(Scene);
        Run(1);
        Original = WorldVertices();
        // The combination's own lines are not the press's.
        Log.Clear();
    }

    public Scene Scene { get; }

    public LoadedLevel Level { get; }

    public List<string> Log { get; } = new();

    public DragObject Drag => Level.Object("tool").GetComponent<DragObject>()!;

    public Transform Part => Level.Object("part").Transform;

    public MeshVertexPressTapAction Action => Level.Object("part").GetComponent<MeshVertexPressTapAction>()!;

    public MeshHolder Surface => Level.Object("surface").GetComponent<MeshHolder>()!;

    /// <summary>The combined surface's world vertices after its first frame, before any press.</summary>
    public Vector3[] Original { get; }

    public Vector3[] WorldVertices()
        => Surface.Mesh.Vertices.Select(v => Surface.Transform.TransformPoint(v)).ToArray();

    public void Tap() => Action.Tap(Drag);

    /// <summary>Taps and runs the whole stroke.</summary>
    public void Press()
    {
        Tap();
        RunSeconds(2);
    }

    public int Count(string line) => Log.Count(l => l == line);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Dt));

    public void Dispose()
    {
        DebugLog.Listener = null;
        Scene.Clear();
    }

    private static string N(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string Text(bool isYCut, float animationTime, float partTurn, string stampRotation, string stampMesh, string extraObjects) => $$"""
        {
          "layers": { "Mold": 8, "Tools": 11, "Press": 12 },
          "assets": {
            "surface": { "kind": "mesh", "primitive": "grid", "sizeX": 4, "sizeZ": 4, "cellsX": 8, "cellsZ": 8 },
            "patch": { "kind": "mesh", "primitive": "grid", "sizeX": 1, "sizeZ": 1, "cellsX": 1, "cellsZ": 1 },
            "square": { "kind": "mesh", "primitive": "grid", "sizeX": 2, "sizeZ": 2, "cellsX": 1, "cellsZ": 1 },
            "clay": { "kind": "material", "color": [0.8, 0.5, 0.3, 1] }
          },
          "objects": [
            { "id": "surface", "position": [0, 0.5, 0], "components": [
                { "type": "MeshHolder", "sharedMesh": "#surface" }, { "type": "MeshRenderer", "sharedMaterial": "#clay" },
                { "type": "Mechanics.Pressing.CombinedMesh" } ],
              "children": [ { "id": "patch", "position": [0, -0.7, 0], "components": [ { "type": "MeshHolder", "sharedMesh": "#patch" } ] } ] },
            { "id": "stamp", "position": [0, 2, 0], "rotation": {{stampRotation}}, "components": [ { "type": "MeshHolder", {{stampMesh}} } ] },
            { "id": "block", "active": false, "layer": "Mold", "position": [0, 0.2, 0], "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] } ] },
            { "id": "tool", "tag": "DragObject", "layer": "Tools", "position": [0, 3, 0], "components": [
              { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
              { "type": "Mechanics.Drag.DragObject", "rigidbody": "@self", "tapActions": [ "@part" ], "objectDragPlane": "Press" } ],
              "children": [
                { "id": "part", "layer": "Press", "rotation": [0, {{N(partTurn)}}, 0], "scale": [2, 1, 2], "components": [
                  { "type": "BoxCollider", "size": [1, 1, 1], "isTrigger": true },
                  { "type": "Mechanics.Pressing.PressInstrument" },
                  { "type": "Mechanics.Pressing.PressDetectCollider" },
                  { "component": "Mechanics.Pressing.MeshVertexPressTapAction", "press": "@part", "pressY": 0.2,
                    "formLayerMask": [ "Mold" ], "animationTime": {{N(animationTime)}}, "type": "Box",
                    "meshFilter": "@stamp", "combinedFilter": "@surface", "isYCut": {{(isYCut ? "true" : "false")}} } ] } ] }{{extraObjects}}
          ]
        }
        """;
}
