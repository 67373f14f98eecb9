using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tweening;
using ToyPress.Engine.UI;

namespace UI.Tutorial;

/// <summary>
/// The tutorial's hand: glides, over and over, from a start point to a target; for a known tool it plays
/// the tool's whole verb instead (the glide, then a tap, a let-go or a hold), or only the verb where the tool stands.
/// </summary>
public class TutorialAction : Component
{
    /// <summary>The hand's picture shrinks this much while it touches the screen.</summary>
    public const float PressedScale = 0.86f;

    [LevelData, LevelRequired] private SceneObject tutorHand = null!;
    [LevelData, LevelRange(0.05, 60)] private float animationTime = 1f;
    // A small bar by the fingertip that fills while the hand holds still; shown only then.
    [LevelData] private Slider? holdCue = null;
    [LevelData, LevelRange(0.1, 10)] private float holdTime = 1f;
    private Transform? initPoint;
    private Transform? endPoint;
    private TweenHandle? moveTween;
    // The hand's glide, made with it: a hint is shown after every action.
    private readonly TweenHandle glide = new();
    private HandGesture? gesture;
    private float gestureTime;
    private bool gestured;
    private UiRect? picture;

    public Transform? InitPoint => initPoint;

    public Transform? EndPoint => endPoint;

    public SceneObject TutorHand => tutorHand;

    public float AnimationTime => animationTime;

    public float HoldTime => holdTime;

    /// <summary>The verb's gesture the hand plays now, or null for a plain glide or no hint.</summary>
    public HandGesture? Gesture => gesture;

    /// <summary>The pose shown this frame while a gesture plays.</summary>
    public HandPose Pose { get; private set; }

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

    /// <summary>
    /// A hint for a tool of the given verb: the whole gesture to the target, from the start point or, for a tool
    /// that lies elsewhere, from <paramref name="from"/>.
    /// </summary>
    public void Init(Transform initP, Transform endP, ControlType verb, Vector3? from = null)
    {
        ArgumentNullException.ThrowIfNull(initP);
        ArgumentNullException.ThrowIfNull(endP);
        Stop();
        initPoint = initP;
        endPoint = endP;
        Play(HandGesture.Carry(verb, from ?? initP.Position, endP.Position, animationTime, holdTime));
    }

    /// <summary>Only the verb, at <paramref name="at"/> on a tool that already lies over its target; the hint's points are kept.</summary>
    public void ShowUse(Transform initP, Transform endP, Vector3 at, ControlType verb)
    {
        ArgumentNullException.ThrowIfNull(initP);
        ArgumentNullException.ThrowIfNull(endP);
        Stop();
        initPoint = initP;
        endPoint = endP;
        Play(HandGesture.Use(verb, at, holdTime));
    }

    public void Stop()
    {
        // Before the first hint there is nothing to hide; after it, hiding again is harmless.
        if (moveTween is null && !gestured) return;
        if (tutorHand.IsPresent()) tutorHand.SetActive(false);
        moveTween?.Kill();
        if (gesture is not null)
        {
            gesture = null;
            Apply(new HandPose(tutorHand.Transform.Position, 0, -1));
        }
    }

    protected override void Update()
    {
        if (gesture is null || !tutorHand.ActiveSelf) return;
        gestureTime += Time.DeltaTime;
        Apply(gesture.At(gestureTime));
    }

    private void Play(HandGesture g)
    {
        gesture = g;
        gestured = true;
        gestureTime = 0;
        tutorHand.SetActive(true);
        Apply(g.At(0));
    }

    private void Apply(HandPose pose)
    {
        Pose = pose;
        if (!tutorHand.IsPresent()) return;
        tutorHand.Transform.Position = pose.Position;
        picture ??= FindPicture();
        if (picture is not null)
        {
            float s = 1f + (PressedScale - 1f) * pose.Press;
            picture.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (holdCue.IsPresent())
        {
            bool holding = pose.Hold >= 0;
            if (holdCue.SceneObject.ActiveSelf != holding) holdCue.SceneObject.SetActive(holding);
            if (holding) holdCue.Value = holdCue.minValue + (holdCue.maxValue - holdCue.minValue) * pose.Hold;
        }
    }

    private UiRect? FindPicture()
    {
        foreach (var rect in tutorHand.GetComponentsInChildren<UiRect>(includeInactive: true))
        {
            if (holdCue.IsPresent() && ReferenceEquals(rect.SceneObject, holdCue.SceneObject)) continue;
            return rect;
        }
        return null;
    }
}
