using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tweening;

namespace Mechanics.Drag;

/// <summary>Lowers its own scene object to a fixed height and raises it back to the tapped object's height.</summary>
public sealed class MoveDragObjectTapAction : DragTapAction
{
    [LevelData] private float yHeight = 1;
    [LevelData] private float animationTime = 0;
    [LevelData] private bool isBlockingDragging = false;
    private DragObject? myDragObject;
    private float initHeight;
    // Made with the action: a tap makes no handle or callback.
    private TweenHandle move = new();
    private readonly Action up, done;

    public MoveDragObjectTapAction()
    {
        up = PressAnimationUp;
        done = AnimationComplete;
    }

    /// <summary>Raised when the way down ends: where a press lands, for its burst and its sound.</summary>
    public event EventHandler? OnLanded;

    public override void Tap(DragObject dragObject)
    {
        myDragObject = dragObject;
        initHeight = dragObject.Transform.Position.Y;
        if (isBlockingDragging) dragObject.CanBeDragedOrTaped = false;
        PressAnimationDown();
    }

    private void PressAnimationDown()
    {
        move = Tween.MoveY(Transform, yHeight, animationTime * 2, move).SetEase(Ease.InSine).OnComplete(up);
    }

    private void PressAnimationUp()
    {
        OnLanded?.Invoke(this, EventArgs.Empty);
        // The way back is a little slower than the way down.
        move = Tween.MoveY(Transform, initHeight, animationTime / 0.49f, move).SetEase(Ease.InSine).OnComplete(done);
    }

    private void AnimationComplete()
    {
        if (myDragObject is not null) myDragObject.CanBeDragedOrTaped = true;
    }
}
