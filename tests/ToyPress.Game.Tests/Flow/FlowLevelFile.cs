/*
 * Supplies the JSON that the end panel tests write to disk and load through the real LevelLoader.
 * Text fills in only the level's name, so levels made from it behave alike and a test tells them
 * apart by Name. The components are the same kinds that FlowLevel wires in code, but the level is
 * cut down to one segment and no tools, and its show is short: a clip of 0.2 s and a camera move
 * of 0.25 s. Tests look objects up by id, such as "segment", "finishButton", "panel" and
 * "nextToy", so renaming an id here means changing the tests too.
 */
namespace ToyPress.Game.Tests.Flow;

/// <summary>
/// The text of a small but complete level: one mold segment, a surface that already stands pressed
/// (so the press stage may finish at the plane's first update), the finish controls, the end panel
/// and a short finish show.
/// </summary>
public static class FlowLevelFile
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones insert a
    /// value. The name goes in unescaped, so it must not hold quotes or backslashes. A "#" value
    /// refers to a key under assets and an "@" value to an object's id. The surface has no position
    /// and its grid is flat, which leaves it below the filledHeight of 0.5. The two panel buttons
    /// are 300 wide with anchored positions 400 apart, so a gap of 100 keeps a tap at the centre of
    /// one off the other. The panel, finish button and label start inactive, since the flow has to
    /// show them.
    /// </summary>
    public static string Text(string name) => $$"""
    {
      "name": "{{name}}",
      "assets": {
        "flat": { "kind": "mesh", "primitive": "grid", "sizeX": 2, "sizeZ": 2, "cellsX": 1, "cellsZ": 1 },
        "cube": { "kind": "mesh", "primitive": "box", "size": [1, 1, 1] },
        "grey": { "kind": "material", "color": [0.8, 0.8, 0.8, 1] },
        "gold": { "kind": "material", "color": [1, 0.8, 0.2, 1] },
        "spin": { "kind": "clip", "duration": 0.2, "tracks": [
          { "path": "", "property": "Rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.2, "value": [0, 90, 0] } ] } ] }
      },
      "objects": [
        { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 8, -6], "rotation": [55, 0, 0],
          "components": [ { "type": "Camera" } ] },
        { "id": "sun", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] },
        { "id": "surface", "components": [
          { "type": "MeshHolder", "sharedMesh": "#flat" },
          { "type": "Mechanics.FragmentedMaterial.VertexHeightProgress", "planeMeshFilter": "@surface",
            "filledHeight": 0.5, "yCheckLimit": -1, "minFillToFinish": 0.5, "minPressToFinish": 0.5 } ] },
        { "id": "mold", "components": [ { "type": "Mechanics.Pattern.SegmentedToyPattern", "dragTargets": [ "@segment" ] } ],
          "children": [
            { "id": "segment", "components": [
              { "type": "MeshHolder", "sharedMesh": "#cube" },
              { "type": "MeshRenderer", "sharedMaterial": "#grey" },
              { "type": "Mechanics.Drag.FormDragTarget", "meshRenderer": "@segment", "selectedMaterial": "#gold", "normalMaterial": "#grey" } ] } ] },
        { "id": "controls", "components": [
          { "type": "UI.GamePlay.FinishedCheckbox", "button": "@finishButton", "checkbox": "@checkMark", "text": "@finishLabel" } ],
          "children": [
            { "id": "finishButton", "active": false, "components": [
              { "type": "UiRect", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -300], "sizeDelta": [300, 300] },
              { "type": "Button" } ],
              "children": [ { "id": "checkMark", "components": [ { "type": "UiRect", "sizeDelta": [120, 120] }, { "type": "Image" } ] } ] },
            { "id": "finishLabel", "active": false, "components": [
              { "type": "UiRect", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -520], "sizeDelta": [400, 80] },
              { "type": "Label", "text": "Done?" } ] } ] },
        { "id": "panel", "active": false, "components": [
          { "type": "UiRect", "sizeDelta": [800, 600] },
          { "type": "UI.GamePlay.FinishedPanel", "tryAgainButton": "@tryAgain", "nextToyButton": "@nextToy" } ],
          "children": [
            { "id": "tryAgain", "components": [ { "type": "UiRect", "anchoredPosition": [-200, 150], "sizeDelta": [300, 160] }, { "type": "Button", "label": "Again" } ] },
            { "id": "nextToy", "components": [ { "type": "UiRect", "anchoredPosition": [200, 150], "sizeDelta": [300, 160] }, { "type": "Button", "label": "Next" } ] } ] },
        { "id": "show", "components": [
          { "type": "Animator", "triggers": [ { "trigger": "Finished", "clip": "#spin" } ] },
          { "type": "ParticleEffect", "playOnAwake": false, "burstCount": 20 },
          { "type": "Mechanics.Animations.FinishTurnAnimation", "animator": "@show", "finishParticles": [ "@show" ],
            "afterCameraMoveParticle": "@show", "cameraToMove": "@cam", "cameraEndRotation": [40, 30, 0],
            "cameraEndPosition": [3, 6, -5], "moveDuration": 0.25, "lightToTurn": "@sun", "lightEndRotation": [30, 60, 0],
            "toDisable": [] } ] },
        { "id": "particles" },
        { "id": "level", "components": [
          { "type": "Game.LevelController", "currrentPattern": "@mold", "particlesSpawnParrent": "@particles",
            "finnishedCheckbox": "@controls", "vertexMovePlane": "@surface", "isFinalPress": false,
            "fillObjects": [], "pressObjects": [], "finishAnimation": "@show", "finishedPanel": "@panel" } ] }
      ]
    }
    """;
}
