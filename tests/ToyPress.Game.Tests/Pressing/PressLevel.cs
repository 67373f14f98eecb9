/*
 * Builds the scene that the press tests share and gives them short ways to act on it and read it.
 * The constructor writes a level as JSON, has LevelReader build it and runs one frame; a test then
 * places grains with Grain, moves the tool with Over, calls Tap and advances time with Run or
 * RunSeconds. The properties look up objects by the ids written in that JSON, so an id must be
 * changed in both places. The random seed and the DebugLog listener are static state, which is why
 * a level has to be disposed when its test ends.
 */
using System.Globalization;
using System.Numerics;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Pressing;

/// <summary>
/// A mold whose rim (four walls on the "Mold" layer, tops at y = 1) leaves a 3 × 3 opening around the
/// origin over a floor at y = 0, and a press tool whose press part (1 wide, 0.4 high, 1 deep) hangs at
/// y = 3 and presses on the height 0.2. Grains of two materials are placed by the test; the press leaves
/// a shape of 40 white particles. Frames run at 1/60 s; game log lines are collected in order.
/// </summary>
public sealed class PressLevel : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The order matters: the seed is set before the build so that random choices repeat from run
    /// to run, and the log is cleared and listened to before the build so that lines written while
    /// building are collected too. The closing frame gives the components their first update before
    /// a test touches them.
    /// </summary>
    public PressLevel(string type = "Box", float animationTime = 0.25f, bool workByCollider = false, bool unfreezing = false)
    {
        GameRandom.SetSeed(11);
        Scene = new Scene();
        DebugLog.Clear();
        DebugLog.Listener = Log.Add;
        Level = LevelReader.Parse(Text(type, animationTime, workByCollider, unfreezing), "press.json").Build(Scene);
        Run(1);
    }

    public Scene Scene { get; }

    public LoadedLevel Level { get; }

    /// <summary>
    /// The listener is bound to this very list, so a test that wants a fresh start clears it; a new
    /// list would receive nothing.
    /// </summary>
    public List<string> Log { get; } = new();

    public SceneObject Tool => Level.Object("tool");

    public DragObject Drag => Tool.GetComponent<DragObject>()!;

    /// <summary>
    /// The part has no position of its own in the level, so it stands exactly at the tool's
    /// position and follows it when Over moves the tool.
    /// </summary>
    public Transform Part => Level.Object("part").Transform;

    public PressDragTapAction Action => Level.Object("part").GetComponent<PressDragTapAction>()!;

    public Light Spotlight => Level.Object("spot").GetComponent<Light>()!;

    public Pool Pool => Level.Object("pool").GetComponent<Pool>()!;

    public Material Red => Level.Template("red").Root.GetComponent<MeshRenderer>()!.SharedMaterial!;

    public Material Blue => Level.Template("blue").Root.GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// Lets the shape tests spawn a shape directly, without a press.
    /// </summary>
    public Template ShapeTemplate => Level.Template("shape");

    /// <summary>
    /// Searches the scene on each read, so shapes spawned since the last read are found.
    /// </summary>
    public List<PressShape> Shapes => Scene.FindObjectsOfType<PressShape>();

    public List<ParticleEffect> Effects => Scene.FindObjectsOfType<ParticleEffect>();

    /// <summary>A settled grain of the named template ("red", "blue", or "pooled" from the pool) at a world point.</summary>
    public MaterialParticle Grain(string kind, Vector3 at)
    {
        MaterialParticle grain;
        if (kind == "pooled")
        {
            var o = Pool.Pull()!;
            o.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            // The world point is set first and kept while the grain is taken out of its parent.
            // Left under the pool's container, which sits at y = -20, it would depend on that
            // object's transform.
            o.Transform.SetParent(null, keepWorld: true);
            grain = o.GetComponent<MaterialParticle>()!;
        }
        else
        {
            grain = Templates.Spawn(Level.Template(kind).Root.GetComponent<MaterialParticle>()!, at, Quaternion.Identity);
        }
        // A kinematic body is not pulled down by gravity, so the grain stays where the test put it
        // while the part comes down. A grain placed at y = 1.6 would otherwise fall before the
        // part reached it.
        grain.ParticleRigidBody.IsKinematic = true;
        return grain;
    }

    /// <summary>Moves the tool so that the press part stands over (x, z).</summary>
    public void Over(float x, float z)
    {
        // The height is always 3, the level's starting height, so a call also puts a lowered tool
        // back up. One frame then runs, so the scene has updated with the tool in its new place
        // before a tap.
        Tool.Transform.Position = new Vector3(x, 3, z);
        Run(1);
    }

    /// <summary>
    /// Calls the action directly instead of going through drag input, and runs no frame, so a test
    /// can see what the tap alone has changed.
    /// </summary>
    public void Tap() => Action.Tap(Drag);

    /// <summary>
    /// Compares whole lines, so a line that ends in a number or a space must be given in full, as
    /// with "Found Material ".
    /// </summary>
    public int Count(string line) => Log.Count(l => l == line);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, because the float quotient can land just below the
    /// intended number and a plain cast would then lose a frame. 0.95 s gives 57 frames and 0.05 s
    /// gives 3; less than half a frame gives none.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Dt));

    public void Dispose()
    {
        // The listener is static and would go on adding later tests' lines to this level's list,
        // and keep that list alive.
        DebugLog.Listener = null;
        Scene.Clear();
    }

    // 40 particles in a 8 × 5 grid on the shape's floor.
    private static string ShapeParticle(int i)
    {
        // Column i % 8 and row i / 8 (integer division) are centred on the origin: x runs from
        // -0.42 to 0.42 and z from -0.24 to 0.24. Particle 9 is in column 1, row 1, at x = -0.3, z
        // = -0.12. The invariant culture keeps the decimal point; a decimal comma would break the
        // JSON array.
        string x = (i % 8 * 0.12f - 0.42f).ToString(CultureInfo.InvariantCulture);
        string z = (i / 8 * 0.12f - 0.24f).ToString(CultureInfo.InvariantCulture);
        // With two dollar signs, only doubled braces insert a value, so the single braces of the
        // JSON can stand as they are.
        return $$"""
            { "id": "p{{i}}", "layer": "Shape", "position": [{{x}}, 0.1, {{z}}], "components": [
              { "type": "Rigidbody", "isKinematic": true }, { "type": "MeshRenderer", "sharedMaterial": "#white" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" } ] }
            """;
    }

    private static string Text(string type, float animationTime, bool workByCollider, bool unfreezing)
    {
        var shapeParticles = string.Join(",\n", Enumerable.Range(0, 40).Select(ShapeParticle));
        return $$"""
        {
          "layers": { "Mold": 8, "Particles": 9, "Shape": 10, "Tools": 11, "Press": 12 },
          "ignoreCollisions": [ ["Particles", "Tools"], ["Shape", "Tools"], ["Shape", "Particles"], ["Shape", "Press"] ],
          "assets": {
            "redMat": { "kind": "material", "color": [0.9, 0.2, 0.2, 1] },
            "blueMat": { "kind": "material", "color": [0.2, 0.3, 0.9, 1] },
            "white": { "kind": "material", "color": [1, 1, 1, 1] },
            "ball": { "kind": "guid" }
          },
          "templates": {
            "red": { "name": "Red Grain", "layer": "Particles", "components": [
              { "type": "SphereCollider", "radius": 0.1 }, { "type": "Rigidbody" }, { "type": "MeshRenderer", "sharedMaterial": "#redMat" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" } ] },
            "blue": { "name": "Blue Grain", "layer": "Particles", "components": [
              { "type": "SphereCollider", "radius": 0.1 }, { "type": "Rigidbody" }, { "type": "MeshRenderer", "sharedMaterial": "#blueMat" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" } ] },
            "pooled": { "name": "Pooled Grain", "layer": "Particles", "components": [
              { "type": "SphereCollider", "radius": 0.1 }, { "type": "Rigidbody" }, { "type": "MeshRenderer", "sharedMaterial": "#redMat" },
              { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" },
              { "type": "Mechanics.Pools.PoolObject" } ] },
            "shape": { "name": "Shape", "components": [
              { "type": "Mechanics.Pressing.PressShape", "vSet": 0.85, "nonKinematic": [ "@p0", "@p1" ] } ],
              "children": [ {{shapeParticles}} ] },
            "puff": { "name": "Puff", "components": [ { "type": "ParticleEffect", "playOnAwake": false, "burstCount": 10, "duration": 0.3 } ] }
          },
          "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [8, 1, 8] } ] },
            { "name": "Rim", "layer": "Mold", "children": [
              { "layer": "Mold", "position": [1.75, 0.5, 0], "components": [ { "type": "BoxCollider", "size": [0.5, 1, 4] } ] },
              { "layer": "Mold", "position": [-1.75, 0.5, 0], "components": [ { "type": "BoxCollider", "size": [0.5, 1, 4] } ] },
              { "layer": "Mold", "position": [0, 0.5, 1.75], "components": [ { "type": "BoxCollider", "size": [4, 1, 0.5] } ] },
              { "layer": "Mold", "position": [0, 0.5, -1.75], "components": [ { "type": "BoxCollider", "size": [4, 1, 0.5] } ] } ] },
            { "id": "spot", "position": [0, 5, 0], "rotation": [90, 0, 0], "components": [ { "type": "Light", "lightType": "Spot" } ] },
            { "id": "poolBox", "position": [0, -20, 0] },
            { "id": "pool", "components": [ { "type": "Mechanics.Pools.Pool", "originalObjects": [ "$pooled" ], "capacity": 2, "container": "@poolBox" } ] },
            { "id": "tool", "tag": "DragObject", "layer": "Tools", "position": [0, 3, 0], "components": [
              { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
              { "type": "Mechanics.Drag.DragObject", "rigidbody": "@self", "tapActions": [ "@part" ], "objectDragPlane": "Press" } ],
              "children": [
                { "id": "part", "layer": "Press", "scale": [1, 0.4, 1], "components": [
                  { "type": "BoxCollider", "size": [1, 1, 1], "isTrigger": true },
                  { "type": "Mechanics.Pressing.PressInstrument", "shapePrefab": "$shape" },
                  { "component": "Mechanics.Pressing.PressDragTapAction", "press": "@part", "pressY": 0.2,
                    "formLayerMask": [ "Mold" ], "matParticlesLayerMask": [ "Particles" ], "spotlight": "@spot",
                    "animationTime": {{animationTime.ToString(CultureInfo.InvariantCulture)}}, "pressParticlePrefab": "$puff",
                    "UnfreezingParticles": {{(unfreezing ? "true" : "false")}}, "workByCollider": {{(workByCollider ? "true" : "false")}},
                    "type": "{{type}}" } ] } ] }
          ]
        }
        """;
    }
}
