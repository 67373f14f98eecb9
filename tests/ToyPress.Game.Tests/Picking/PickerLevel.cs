/*
 * Builds a small playable level from JSON text and gives tests short ways to reach its parts and
 * step it. The constructor sets up the static services, parses and builds the level, and runs one
 * frame so that the components have started before a test touches them. Text assembles the JSON
 * from Container, SlotText and the shared flow objects, and the accessors find objects by the ids
 * written there, so an id must be changed in both places. The log listener, the analytics sink and
 * LevelController.Instance are static, so only one such level should be alive at a time.
 */
using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using ToyPress.Game.Tests.Filling;
using UI.GamePlay;

namespace ToyPress.Game.Tests.Picking;

/// <summary>
/// A level read from level data with a materials manager over two container templates (pink and
/// blue, two fragments each) and a picker strip of three slots. With <c>linked</c> the level's
/// link fills the strip from the manager and shows what is picked; without it the test drives both.
/// One mold segment lies under the spawn point; frames run at 1/60 s.
/// </summary>
public sealed class PickerLevel : IDisposable
{
    /// <summary>
    /// The step is fixed, so a duration in the level data turns into a known number of frames: 0.3
    /// s is 18.
    /// </summary>
    public const float Dt = 1f / 60f;
    /// <summary>
    /// Must agree with the position of the "spawn" object in the level text.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(0, 2, 0);

    /// <summary>
    /// The order matters: the seed is set before anything can draw a random number, and the
    /// listener is in place before the build, so that Log also holds what the build and the first
    /// frame write. With linked set, the strip is already filled when the constructor returns.
    /// </summary>
    public PickerLevel(bool linked, int initPick = 0)
    {
        GameRandom.SetSeed(3);
        Scene = new Scene();
        DebugLog.Clear();
        DebugLog.Listener = Log.Add;
        Analytics.Sink = new RecordingAnalyticsSink();
        Level = LevelReader.Parse(Text(linked, initPick), "picker.json").Build(Scene);
        Scene.Frame(Dt);
    }

    public Scene Scene { get; }

    public LoadedLevel Level { get; }

    /// <summary>
    /// Fills through DebugLog.Listener and belongs to this instance, so it holds just the lines
    /// written during this level's life.
    /// </summary>
    public List<string> Log { get; } = new();

    /// <summary>
    /// Looked up by id on each access, like the accessors below; a missing object or component
    /// fails at the place of use.
    /// </summary>
    public MaterialsManager Manager => Level.Object("manager").GetComponent<MaterialsManager>()!;

    public ScrollPick Strip => Level.Object("strip").GetComponent<ScrollPick>()!;

    /// <summary>
    /// Valid for 0 to 2, the three slots in the level text.
    /// </summary>
    public ScrollPickObject Slot(int i) => Level.Object("slot" + i).GetComponent<ScrollPickObject>()!;

    /// <summary>
    /// The border's object stays in place; whether its Image is enabled is what marks the selected
    /// entry.
    /// </summary>
    public bool BorderShown(int i) => Level.Object("border" + i).GetComponent<ToyPress.Engine.UI.Image>()!.Enabled;

    public ToyPress.Engine.UI.Button SlotButton(int i) => Level.Object("slot" + i).GetComponent<ToyPress.Engine.UI.Button>()!;

    /// <summary>
    /// Returns the component on the template itself, not on a container made from it. Its data is
    /// what ChangeMaterial compares with.
    /// </summary>
    public FragmentDropToyMaterial Template(string name)
        => Level.Template(name).Root.GetComponent<FragmentDropToyMaterial>()!;

    /// <summary>
    /// Taken from the static instance and not from Level, so it is only meaningful while this level
    /// is alive.
    /// </summary>
    public LevelController Controller => LevelController.Instance!;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>Carries the shown container over the segment, lets it aim and drops one fragment.</summary>
    public void DropOne()
    {
        // Needs a shown container, so ChangeMaterial must have been called first.
        var c = Manager.CurrentToyMaterial!;
        c.Transform.Position = SpawnPoint;
        c.GetComponent<DragObject>()!.IsDragedByPlayer = true;
        // Twelve frames, or 0.2 s, give the container time to find the segment below it. The
        // dragged flag stays set until the fragment has been dropped.
        Run(12);
        c.DropFragment(null);
        c.GetComponent<DragObject>()!.IsDragedByPlayer = false;
    }

    public void Dispose()
    {
        // Clears the static hooks first, so that nothing written while the scene is cleared
        // reaches this level's log or sink.
        DebugLog.Listener = null;
        Analytics.Sink = null;
        Scene.Clear();
    }

    /// <summary>
    /// Returns one named member of "templates" without a trailing comma; the caller places it. In
    /// the text "@" points to an object, "#" to an asset and "$" to a template. The ids f0, f1 and
    /// spawner occur in both containers, so they have to be resolved within their own template. In
    /// a $$ string doubled braces mark an inserted value, so closing braces of the JSON must be
    /// kept apart by a space.
    /// </summary>
    private static string Container(string name, string guid, string icon) => $$"""
            "{{name}}": { "name": "{{name}}", "tag": "DragObject", "layer": "Tools", "components": [
              { "type": "BoxCollider", "size": [0.6, 0.6, 0.6] },
              { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
              { "type": "Mechanics.Drag.DragObject", "rigidbody": "@self", "tapActions": [ "@self" ] },
              { "type": "Mechanics.Drag.DropFragmentsTapAction" },
              { "type": "Mechanics.Drag.DragInstrument", "endPoint": "@spawn", "moveDuration": 0.3, "dragObject": "@self",
                "raycastLayerMask": [ "Mold" ], "raycastDistance": 10 },
              { "type": "Mechanics.FragmentedMaterial.FragmentDropToyMaterial", "raycastLayerMask": [ "Mold" ],
                "raycastDistance": 10, "fragments": [ "@f0", "@f1" ], "data": { "objectGuid": "#{{guid}}", "objectIcon": "#{{icon}}" } } ],
              "children": [
                { "id": "f0", "layer": "Tools", "components": [ { "type": "MeshRenderer", "sharedMaterial": "#grey" },
                  { "type": "BoxCollider", "size": [0.4, 0.1, 0.4] },
                  { "type": "Mechanics.FragmentedMaterial.MaterialFragment", "fragmentCollider": "@self", "toyRenderer": "@self", "particleSpawner": "@spawner" } ] },
                { "id": "f1", "layer": "Tools", "position": [0, 0.15, 0], "components": [ { "type": "MeshRenderer", "sharedMaterial": "#grey" },
                  { "type": "BoxCollider", "size": [0.4, 0.1, 0.4] },
                  { "type": "Mechanics.FragmentedMaterial.MaterialFragment", "fragmentCollider": "@self", "toyRenderer": "@self", "particleSpawner": "@spawner" } ] },
                { "id": "spawner", "components": [ { "type": "Mechanics.FragmentedMaterial.ParticleSpawner",
                  "materialParticlesPrefabs": [ "$grain" ], "particleAmount": 2, "delay": [0, 0], "randomRange": [0, 0, 0] } ] } ] }
    """;

    /// <summary>
    /// Centres the row on slot 1: (i − 1) × 200 gives −200, 0 and 200. The slots are 160 wide and
    /// the borders 180, so a border shows 10 on each side and neighbouring borders stay 20 apart.
    /// </summary>
    private static string SlotText(int i) => $$"""
            { "id": "slot{{i}}", "components": [
              { "type": "UiRect", "anchoredPosition": [{{(i - 1) * 200}}, 800], "sizeDelta": [160, 160] },
              { "type": "Button" },
              { "type": "UI.GamePlay.ScrollPickObject", "image": "@icon{{i}}", "border": "@border{{i}}", "button": "@self" } ],
              "children": [
                { "id": "border{{i}}", "components": [ { "type": "UiRect", "sizeDelta": [180, 180] }, { "type": "Image" } ] },
                { "id": "icon{{i}}", "components": [ { "type": "UiRect" }, { "type": "Image" } ] } ] }
    """;

    /// <summary>
    /// Puts the whole level together. The mold's segment lies at the origin on the Mold layer,
    /// straight below the spawn point at height 2 and so within the containers' ray distance of 10.
    /// Particles ignore Tools, so falling grains do not hit the container they come from. The
    /// manager is turned by 90° so that a container which ignored its facing would be noticed. The
    /// optional link carries its own trailing comma, which keeps the JSON valid when it is left
    /// out.
    /// </summary>
    private static string Text(bool linked, int initPick) => $$"""
    {
      "layers": { "Mold": 8, "Particles": 9, "Tools": 11 },
      "ignoreCollisions": [ ["Particles", "Tools"] ],
      "assets": {
        "grey": { "kind": "material", "color": [0.8, 0.8, 0.8, 1] },
        "gold": { "kind": "material", "color": [1, 0.8, 0.2, 1] },
        "grainMesh": { "kind": "mesh", "primitive": "icosphere", "radius": 0.1 },
        "flat": { "kind": "mesh", "primitive": "grid", "sizeX": 2, "sizeZ": 2, "cellsX": 1, "cellsZ": 1 },
        "pink": { "kind": "guid" },
        "blue": { "kind": "guid" },
        "mint": { "kind": "guid" },
        "pinkDot": { "kind": "sprite", "shape": "Circle", "color": [1, 0.5, 0.7, 1] },
        "blueDot": { "kind": "sprite", "shape": "Circle", "color": [0.4, 0.6, 1, 1] },
        "pinkIcon": { "kind": "icon", "iconSprite": "#pinkDot" },
        "blueIcon": { "kind": "icon", "iconSprite": "#blueDot" },
        "spin": { "kind": "clip", "duration": 0.2, "tracks": [
          { "path": "", "property": "Rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.2, "value": [0, 90, 0] } ] } ] }
      },
      "templates": {
        "grain": { "name": "Grain", "layer": "Particles", "components": [
          { "type": "SphereCollider", "radius": 0.1 }, { "type": "Rigidbody" },
          { "type": "MeshHolder", "sharedMesh": "#grainMesh" }, { "type": "MeshRenderer", "sharedMaterial": "#grey" },
          { "type": "Mechanics.FragmentedMaterial.MaterialParticle", "particleRigidbody": "@self" } ] },
        {{Container("pinkJar", "pink", "pinkIcon")}},
        {{Container("blueJar", "blue", "blueIcon")}}
      },
      "objects": [
        { "id": "cam", "tag": "MainCamera", "position": [0, 8, -6], "rotation": [55, 0, 0], "components": [ { "type": "Camera" } ] },
        { "id": "sun", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] },
        { "id": "surface", "components": [
          { "type": "MeshHolder", "sharedMesh": "#flat" },
          { "type": "Mechanics.FragmentedMaterial.VertexHeightProgress", "planeMeshFilter": "@surface",
            "filledHeight": 5, "yCheckLimit": -1, "minFillToFinish": 2, "minPressToFinish": 2 } ] },
        { "id": "mold", "components": [ { "type": "Mechanics.Pattern.SegmentedToyPattern", "dragTargets": [ "@seg0" ], "minFill": 1 } ],
          "children": [
            { "id": "seg0", "layer": "Mold", "components": [
              { "type": "BoxCollider", "size": [1.8, 0.2, 1.8] }, { "type": "MeshRenderer", "sharedMaterial": "#grey" },
              { "type": "Mechanics.Drag.FormDragTarget", "meshRenderer": "@self", "selectedMaterial": "#gold", "normalMaterial": "#grey" } ] } ] },
        { "id": "spawn", "position": [0, 2, 0] },
        { "id": "manager", "rotation": [0, 90, 0], "components": [
          { "type": "Game.MaterialsManager", "materialSpawnPoint": "@spawn", "toyMaterialPrefabs": [ "$pinkJar", "$blueJar" ] } ] },
        { "id": "strip", "components": [
          { "type": "UI.GamePlay.ScrollPick", "scrollPickObjects": [ "@slot0", "@slot1", "@slot2" ], "InitPick": {{initPick}} } ],
          "children": [
    {{SlotText(0)}},
    {{SlotText(1)}},
    {{SlotText(2)}} ] },
        {{(linked ? """{ "id": "link", "components": [ { "type": "UI.GamePlay.MaterialPickerLink", "scrollPick": "@strip", "materialsManager": "@manager", "hideOnPressStage": [ "@strip" ] } ] },""" : "")}}
        {{FlowObjectsJson.Objects}}
      ]
    }
    """;
}
