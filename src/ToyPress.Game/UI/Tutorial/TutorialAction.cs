using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tweening;

namespace UI.Tutorial;

/// <summary>The tutorial's hand: glides, over and over, from a start point to a target.</summary>
public class TutorialAction : Component
{
    [LevelData, LevelRequired] private SceneObject tutorHand = null!;
    [LevelData, LevelRange(0.05, 60)] private float animationTime = 1f;
    private Transform? initPoint;
    private Transform? endPoint;
    private TweenHandle? moveTween;
    // The hand's glide, made with it: a hint is shown after every action.
    private readonly TweenHandle glide = new();

    public Transform? InitPoint => initPoint;

    public Transform? EndPoint => endPoint;

    public SceneObject TutorHand => tutorHand;

    public float AnimationTime => animationTime;

    public void Init(Transform initP, Transform endP)
    {
        ArgumentNullException.ThrowIfNull(initP);
        ArgumentNullException.ThrowIfNull(endP);
        Stop();
        initPoint = initP;
        endPoint = endP;
        tutorHand.SetActive(true);
        tutorHand.Transform.Position = initP.Position;
        // The target is read once: a hint glides to where the target was when it began.
        moveTween = Tween.Move(tutorHand.Transform, endP.Position, animationTime, moveTween ?? glide).SetLoops(-1, LoopType.Restart);
    }

    public void Stop()
    {
        // Before the first hint there is nothing to hide; after it, hiding again is harmless.
        if (moveTween is null) return;
        if (tutorHand.IsPresent()) tutorHand.SetActive(false);
        moveTween.Kill();
    }
}
