/*
 * Builds a playable test level from JSON text and gives the tests short ways to reach and drive
 * it. The constructor turns the options into text, and LevelReader parses that and builds it into
 * a new Scene; the properties then look objects up by the ids used in the text. Tests place the
 * container with Carry, drop with Tap and move time on with Run or RunSeconds. The random seed,
 * log listener and analytics sink are static state shared by the whole process, so a level must be
 * disposed before the next one is built.
 */
using System.Globalization;
using System.Numerics;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pattern;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Services;

namespace ToyPress.Game.Tests.Filling;

/// <summary>
/// A small complete level read from level data: three mold segments at x = −2, 0, 2 (tops at y = 0.1),
/// a wall that is not a segment at x = 6, a container over the middle segment holding fragments,
/// a pooled grain spawner, a particle destroyer far to the right, and the level's flow objects.
/// Frames run at 1/60 s; game log lines are collected in order.
/// </summary>
public sealed class FillLevel : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The seed, the log listener and the analytics sink are set before Build, so anything the
    /// level draws, logs or reports while it is being built already goes through them. Log can be
    /// handed over here because property initializers run before the constructor body. The fixed
    /// default seed gives repeated runs the same starting point for random delays and scatter.
    /// </summary>
    public FillLevel(FillLevelOptions? options = null, int seed = 7)
    {
        Options = options ?? new FillLevelOptions();
        GameRandom.SetSeed(seed);
        Scene = new Scene();
        DebugLog.Clear();
        DebugLog.Listener = Log.Add;
        Analytics.Sink = new RecordingAnalyticsSink();
        Level = LevelReader.Parse(Text(Options), "fill.json").Build(Scene);
    }

    public FillLevelOptions Options { get; }

    public Scene Scene { get; }

    public LoadedLevel Level { get; }

    public List<string> Log { get; } = new();

    public SegmentedToyPattern Pattern => Level.Object("mold").GetComponent<SegmentedToyPattern>()!;

    /// <summary>
    /// Valid for 0 to 2, the segment ids written in the level text; seg0 is the left one.
    /// </summary>
    public FormDragTarget Segment(int i) => Level.Object("seg" + i).GetComponent<FormDragTarget>()!;

    public SceneObject Container => Level.Object("container");

    public FragmentDropToyMaterial Material => Container.GetComponent<FragmentDropToyMaterial>()!;

    public DragObject Drag => Container.GetComponent<DragObject>()!;

    public DropFragmentsTapAction TapAction => Container.GetComponent<DropFragmentsTapAction>()!;

    /// <summary>
    /// Valid from 0 up to Options.Fragments - 1, since the ids are generated from that count.
    /// </summary>
    public MaterialFragment Fragment(int i) => Level.Object("frag" + i).GetComponent<MaterialFragment>()!;

    public Pool Pool => Level.Object("pool").GetComponent<Pool>()!;

    public SceneObject PoolBox => Level.Object("poolBox");

    public Transform ParticleParent => Level.Object("particles").Transform;

    public Material SegmentNormal => Level.Object("seg0").GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// In a type position Material means the rendering class, because type lookup skips the
    /// property of the same name above, which returns the FragmentDropToyMaterial.
    /// </summary>
    public Material ContainerMaterial => Container.GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>Grains in play: active particles under the level's particle parent.</summary>
    public List<MaterialParticle> Grains => ParticleParent.SceneObject.GetComponentsInChildren<MaterialParticle>();

    /// <summary>
    /// Reads the button's own active flag; the button starts inactive in the flow objects, so true
    /// means that the level has shown it.
    /// </summary>
    public bool ButtonShown => Level.Object("finishButton").ActiveSelf;

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>Carries the container to a world point, as the drag does, and says whether the player holds it.</summary>
    public void Carry(Vector3 position, bool held = true)
    {
        // The position is written straight to the transform, with no pointer input. The held flag
        // is written only when it changes, so moving a container that is already held touches
        // nothing but its position.
        Container.Transform.Position = position;
        if (Drag.IsDragedByPlayer != held) Drag.IsDragedByPlayer = held;
    }

    /// <summary>
    /// Calls the tap action directly, so a drop needs neither pointer input nor a held container.
    /// </summary>
    public void Tap() => TapAction.Tap(Drag);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, since a quotient such as 0.3 / Dt may land just under 18
    /// and a plain cast would lose a frame. For example, 0.25 s gives 15 frames and 0.05 s gives 3.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Dt));

    public void Dispose()
    {
        // The static hooks are released before the scene is cleared, so lines logged during the
        // teardown do not reach this level's Log, and a later test does not write into it.
        DebugLog.Listener = null;
        Analytics.Sink = null;
        Scene.Clear();
    }

    /// <summary>
    /// JSON needs a decimal point, which the current culture might print as a comma.
    /// </summary>
    private static string F(float x) => x.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// JSON knows only lowercase true and false, while bool.ToString gives "True" and "False".
    /// </summary>
    private static string B(bool b) => b ? "true" : "false";

    private static string Text(FillLevelOptions o)
    {
        var fragments = string.Join(", ", Enumerable.Range(0, o.Fragments).Select(i => $"\"@frag{i}\""));
        // Stacks the fragments 0.15 apart inside the container, from -0.4 upwards: the third sits
        // at -0.4 + 0.15 × 2 = -0.1, which is y = 1.9 in the world while the container is at y =
        // 2. They share the one spawner. With no fragments this is empty, and the text below then
        // leaves out the comma that follows it.
        var fragmentObjects = string.Join(",\n", Enumerable.Range(0, o.Fragments).Select(i => $$"""
                { "id": "frag{{i}}", "layer": "Tools", "position": [0, {{F(-0.4f + 0.15f * i)}}, 0], "components": [
                  { "type": "MeshHolder", "sharedMesh": "#chunk" },
                  { "type": "MeshRenderer", "sharedMaterial": "#red" },
                  { "type": "BoxCollider", "size": [0.4, 0.12, 0.4] },
                  { "type": "Mechanics.FragmentedMaterial.MaterialFragment", "fragmentCollider": "@self", "toyRenderer": "@self",
                    "particleSpawner": "@spawner" } ] }
        """));
        // Used for the pool's originals, while the next value is used for the spawner; NoTemplates
        // empties both lists, so neither side has a grain to make.
        var prefabs = o.NoTemplates ? "" : "\"$grain\"";
        // The pooled template carries a PoolObject and the copy template does not, which is how
        // tests tell the two kinds of grain apart.
        var spawned = o.NoTemplates ? "" : o.UsePool ? "\"$grain\"" : "\"$grainCopy\"";
        // Without a pool the key is left out altogether, but the "#sand" entry stays, so the
        // spawner's guid still has an entry to match.
        var poolEntry = o.PoolEntryWithoutPool ? """{ "guidAsset": "#sand" }""" : """{ "guidAsset": "#sand", "pool": "@pool" }""";
        var poolGuid = o.UsePool ? "\"#sand\"" : "null";
        // With two dollar signs, single braces are plain JSON and double braces are the holes. The
        // aiming mask holds Mold and Other, so a ray can hit the wall, which is no segment, while
        // the destroyer has no layer set and stays out of the mask. Particles and Tools ignore
        // each other, so grains fall through the container and its fragments. Only seg1 names a
        // drop point. Segments are 1.8 wide at a spacing of 2, which leaves gaps of 0.2.
        return $$"""
        {
          "layers": { "Mold": 8, "Particles": 9, "Other": 10, "Tools": 11 },
          "ignoreCollisions": [ ["Particles", "Tools"] ],
          "assets": {
            "grey": { "kind": "material", "color": [0.8, 0.8, 0.8, 1] },
            "gold": { "kind": "material", "color": [1, 0.8, 0.2, 1] },
            "red": { "kind": "material", "color": [0.9, 0.2, 0.2, 1] },
            "cube": { "kind": "mesh", "primitive": "box", "size": [1, 1, 1] },
            "chunk": { "kind": "mesh", "primitive": "box", "size": [0.4, 0.12, 0.4] },
            "grainMesh": { "kind": "mesh", "primitive": "icosphere", "radius": 0.1 },
            "flat": { "kind": "mesh", "primitive": "grid", "sizeX": 2, "sizeZ": 2, "cellsX": 1, "cellsZ": 1 },
            "sand": { "kind": "guid" },
            "spin": { "kind": "clip", "duration": 0.2, "tracks": [
              { "path": "", "property": "Rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.2, "value": [0, 90, 0] } ] } ] }
          },
          "templates": {
            "grain": { "name": "Grain", "layer": "Particles", "components": [
              { "type": "SphereCollider", "radius": 0.1 },
              { "type": "Rigidbody" },
              { "type": "MeshHolder", "sharedMesh": "#grainMesh" },
              { "type": "MeshRenderer", "sharedMaterial": "#red" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" },
              { "type": "Mechanics.Pools.PoolObject" } ] },
            "grainCopy": { "name": "Grain Copy", "layer": "Particles", "components": [
              { "type": "SphereCollider", "radius": 0.1 },
              { "type": "Rigidbody" },
              { "type": "MeshHolder", "sharedMesh": "#grainMesh" },
              { "type": "MeshRenderer", "sharedMaterial": "#red" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" } ] }
          },
          "objects": [
            { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 8, -6], "rotation": [55, 0, 0],
              "components": [ { "type": "Camera" } ] },
            { "id": "sun", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] },
            { "id": "surface", "components": [
              { "type": "MeshHolder", "sharedMesh": "#flat" },
              { "type": "Mechanics.FragmentedMaterial.VertexHeightProgress", "planeMeshFilter": "@surface",
                "filledHeight": 5, "yCheckLimit": -1, "minFillToFinish": 2, "minPressToFinish": 2 } ] },
            { "id": "mold", "components": [ { "type": "Mechanics.Pattern.SegmentedToyPattern",
                "dragTargets": [ "@seg0", "@seg1", "@seg2" ], "minFill": {{o.MinFill}} } ],
              "children": [
                { "id": "seg0", "layer": "Mold", "position": [-2, 0, 0], "components": [
                  { "type": "BoxCollider", "size": [1.8, 0.2, 1.8] }, { "type": "MeshHolder", "sharedMesh": "#cube" },
                  { "type": "MeshRenderer", "sharedMaterial": "#grey" },
                  { "type": "Mechanics.Drag.FormDragTarget", "meshRenderer": "@self", "selectedMaterial": "#gold", "normalMaterial": "#grey" } ] },
                { "id": "seg1", "layer": "Mold", "position": [0, 0, 0], "components": [
                  { "type": "BoxCollider", "size": [1.8, 0.2, 1.8] }, { "type": "MeshHolder", "sharedMesh": "#cube" },
                  { "type": "MeshRenderer", "sharedMaterial": "#grey" },
                  { "type": "Mechanics.Drag.FormDragTarget", "meshRenderer": "@self", "selectedMaterial": "#gold", "normalMaterial": "#grey",
                    "dropPoint": "@seg1drop" } ],
                  "children": [ { "id": "seg1drop", "position": [0.3, 1, -0.2] } ] },
                { "id": "seg2", "layer": "Mold", "position": [2, 0, 0], "components": [
                  { "type": "BoxCollider", "size": [1.8, 0.2, 1.8] }, { "type": "MeshHolder", "sharedMesh": "#cube" },
                  { "type": "MeshRenderer", "sharedMaterial": "#grey" },
                  { "type": "Mechanics.Drag.FormDragTarget", "meshRenderer": "@self", "selectedMaterial": "#gold", "normalMaterial": "#grey" } ] } ] },
            { "id": "wall", "layer": "Other", "position": [6, 0, 0], "components": [ { "type": "BoxCollider", "size": [1.8, 0.2, 1.8] } ] },
            { "id": "destroyer", "position": [12, -1, 0], "components": [
              { "type": "BoxCollider", "size": [4, 0.4, 4] }, { "type": "Mechanics.FragmentedMaterial.ParticleDestroyer" } ] },

            { "id": "container", "tag": "DragObject", "layer": "Tools", "position": [0, 2, 0], "components": [
              { "type": "BoxCollider", "size": [0.6, 0.6, 0.6] },
              { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
              { "type": "MeshRenderer", "sharedMaterial": "#red" },
              { "type": "Mechanics.Drag.DragObject", "rigidbody": "@self", "tapActions": [ "@self" ] },
              { "type": "Mechanics.Drag.DropFragmentsTapAction", "checkForSelected": {{B(o.CheckForSelected)}} },
              { "type": "Mechanics.FragmentedMaterial.FragmentDropToyMaterial", "raycastLayerMask": [ "Mold", "Other" ],
                "raycastDistance": 10, "coroutineFreq": {{F(o.CoroutineFreq)}}, "fragments": [ {{fragments}} ],
                "data": { "objectGuid": "#sand" } } ],
              "children": [
        {{fragmentObjects}}{{(o.Fragments > 0 ? "," : "")}}
                { "id": "spawner", "components": [
                  { "type": "Mechanics.FragmentedMaterial.ParticleSpawner", "materialParticlesPrefabs": [ {{spawned}} ],
                    "particleAmount": {{o.ParticleAmount}}, "randomRange": {{o.RandomRange}}, "delay": {{o.Delay}},
                    "dropDirectlyOnPattern": {{B(o.DropDirectlyOnPattern)}}, "deactivateTime": {{F(o.DeactivateTime)}},
                    "poolGuid": {{poolGuid}} } ] } ] },

            { "id": "poolBox", "position": [0, -10, 0] },
            { "id": "pool", "components": [
              { "type": "Mechanics.Pools.Pool", "originalObjects": [ {{prefabs}} ], "capacity": {{o.PoolCapacity}}, "container": "@poolBox" } ] },
            { "id": "pools", "components": [ { "type": "Mechanics.Pools.PoolManager", "poolInstances": [ {{poolEntry}} ] } ] },

            {{FlowObjectsJson.Objects}}
          ]
        }
        """;
    }
}
