/*
 * Runs a tap as two tweens on objectToTurn, chained by completion callbacks: the first goes to
 * toTurn, and its end starts the second, back to the rotation read at the tap. Both pass the same
 * handle along. The tapped object's drag flag is set again only when the second tween completes.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tweening;

namespace Mechanics.Drag;

/// <summary>Turns a transform to a fixed rotation and back to the tapped object's rotation.</summary>
public sealed class TurnDragObjectTapAction : DragTapAction
{
    [LevelData] private Vector3 toTurn = Vector3.Zero;
    [LevelData] private float animationTime = 0;
    [LevelData] private bool isBlockingDragging = false;
    [LevelData, LevelRequired] private Transform objectToTurn = null!;
    private DragObject? myDragObject;
    private Quaternion initRotation;
    // Made with the action: a tap makes no handle or callback.
    private TweenHandle turn = new();
    private readonly Action up, done;

    public TurnDragObjectTapAction()
    {
        up = TurnAnimationUp;
        done = AnimationComplete;
    }

    public override void Tap(DragObject dragObject)
    {
        myDragObject = dragObject;
        // Read before any tween starts, from the tapped object, which need not be objectToTurn.
        initRotation = dragObject.Transform.Rotation;
        if (isBlockingDragging) dragObject.CanBeDragedOrTaped = false;
        TurnAnimationDown();
    }

    private void TurnAnimationDown()
    {
        turn = Tween.Rotate(objectToTurn, toTurn, animationTime * 2, turn).SetEase(Ease.InSine).OnComplete(up);
    }

    private void TurnAnimationUp()
    {
        DebugLog.Write("UP");
        // An animationTime of 0.49 gives 1 here against 0.98 on the way out.
        turn = Tween.RotateTo(objectToTurn, initRotation, animationTime / 0.49f, turn).SetEase(Ease.InSine).OnComplete(done);
    }

    private void AnimationComplete()
    {
        if (myDragObject is not null) myDragObject.CanBeDragedOrTaped = true;
    }
}
