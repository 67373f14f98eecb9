/*
 * Holds the JSON for the objects that carry a test level from filled to finished, kept apart from
 * the mold and tools so that a level text can splice it in. The controller in it ties together the
 * pattern, surface, finish controls, finish show and end panel by their ids. FillLevel inserts it
 * at the end of its object list and finds "finishButton" and "particles" by id, so renaming those
 * breaks its lookups.
 */
namespace ToyPress.Game.Tests.Filling;

/// <summary>
/// The level-data objects every small test level needs for its flow: finish controls, end panel,
/// finish show (spinning itself; needs "#spin", "@cam" and "@sun"), the particle parent and the
/// controller over "@mold" and "@surface", without tools of its own.
/// </summary>
internal static class FlowObjectsJson
{
    /// <summary>
    /// A list of objects without outer brackets or a closing comma, so the host text must supply
    /// the array and a comma before it. Button, label and panel start inactive, which lets a test
    /// see the moment they are shown. The check mark is a child of the button and is hidden with
    /// it.
    /// </summary>
    public const string Objects = """
        { "id": "controls", "components": [
          { "type": "UI.GamePlay.FinishedCheckbox", "button": "@finishButton", "checkbox": "@checkMark", "text": "@finishLabel" } ],
          "children": [
            { "id": "finishButton", "active": false, "components": [ { "type": "UiRect" }, { "type": "Button" } ],
              "children": [ { "id": "checkMark", "components": [ { "type": "UiRect" }, { "type": "Image" } ] } ] },
            { "id": "finishLabel", "active": false, "components": [ { "type": "UiRect" }, { "type": "Label", "text": "Done?" } ] } ] },
        { "id": "panel", "active": false, "components": [
          { "type": "UiRect" }, { "type": "UI.GamePlay.FinishedPanel", "tryAgainButton": "@tryAgain", "nextToyButton": "@nextToy" } ],
          "children": [
            { "id": "tryAgain", "components": [ { "type": "UiRect" }, { "type": "Button" } ] },
            { "id": "nextToy", "components": [ { "type": "UiRect" }, { "type": "Button" } ] } ] },
        { "id": "show", "components": [
          { "type": "Animator", "triggers": [ { "trigger": "Finished", "clip": "#spin" } ] },
          { "type": "ParticleEffect", "playOnAwake": false },
          { "type": "Mechanics.Animations.FinishTurnAnimation", "animator": "@show", "finishParticles": [ "@show" ],
            "afterCameraMoveParticle": "@show", "cameraToMove": "@cam", "cameraEndRotation": [40, 30, 0],
            "cameraEndPosition": [3, 6, -5], "moveDuration": 0.25, "lightToTurn": "@sun", "lightEndRotation": [30, 60, 0],
            "toDisable": [] } ] },
        { "id": "particles" },
        { "id": "level", "components": [
          { "type": "Game.LevelController", "currrentPattern": "@mold", "particlesSpawnParrent": "@particles",
            "finnishedCheckbox": "@controls", "vertexMovePlane": "@surface", "isFinalPress": false,
            "fillObjects": [], "pressObjects": [], "finishAnimation": "@show", "finishedPanel": "@panel" } ] }
        """;
}
