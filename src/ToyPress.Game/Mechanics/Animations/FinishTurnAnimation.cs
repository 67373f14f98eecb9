/*
 * Runs the closing show from a single call to Animate, which fires the animator's trigger, hides
 * the listed objects, starts the first particles and then launches three tweens of equal length.
 * When the camera's move completes, its callback plays the last particle effect. LevelController
 * reads MoveDuration to delay its end panel by the same time.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Tweening;

namespace Mechanics.Animations;

/// <summary>The show at the end of a level: the toy's animation, particles, and the camera and light swinging to their end poses.</summary>
public sealed class FinishTurnAnimation : Component
{
    [LevelData, LevelRequired] private Animator animator = null!;
    [LevelData] private List<ParticleEffect> finishParticles = new();
    [LevelData, LevelRequired] private ParticleEffect afterCameraMoveParticle = null!;
    [LevelData, LevelRequired] private Camera cameraToMove = null!;
    [LevelData] private Vector3 cameraEndRotation = Vector3.Zero;
    [LevelData] private Vector3 cameraEndPosition = Vector3.Zero;
    [LevelData] private float moveDuration = 0f;
    [LevelData, LevelRequired] private Transform lightToTurn = null!;
    [LevelData] private Vector3 lightEndRotation = Vector3.Zero;
    [LevelData] private List<SceneObject> toDisable = new();

    // Made with the show, not at the finish.
    private TweenHandle cameraTurn = new(), cameraMove = new(), lightTurn = new();
    /// <summary>
    /// Built once in the constructor, so starting the show creates no new delegate.
    /// </summary>
    private readonly Action afterMove;

    public FinishTurnAnimation() => afterMove = AfterCameraMove;

    public float MoveDuration => moveDuration;

    public void Animate()
    {
        animator.SetTrigger("Finished");
        foreach (var o in toDisable) o.SetActive(false);
        foreach (var p in finishParticles) p.Play();
        CameraMovement();
    }

    private void CameraMovement()
    {
        var cam = cameraToMove.Transform;
        // Each tween is given its previous handle and the returned one is stored for the next run.
        cameraTurn = Tween.Rotate(cam, cameraEndRotation, moveDuration, cameraTurn);
        // The move alone carries the callback; adding it to the turns as well would play the
        // effect repeatedly.
        cameraMove = Tween.Move(cam, cameraEndPosition, moveDuration, cameraMove).OnComplete(afterMove);
        lightTurn = Tween.Rotate(lightToTurn, lightEndRotation, moveDuration, lightTurn);
    }

    private void AfterCameraMove() => afterCameraMoveParticle.Play();
}
