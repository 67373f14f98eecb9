using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Tweening;

namespace Mechanics.Drag;

/// <summary>
/// A stage tool the player drags over the toy. While active it keeps looking straight down for a
/// target; the result decides whether its object may be tapped and whether its aim marker shows.
/// </summary>
public sealed class DragInstrument : Component
{
    [LevelData, LevelRequired] private Transform endPoint = null!;
    [LevelData] private float moveDuration = 0;
    [LevelData, LevelRequired] private DragObject dragObject = null!;
    [LevelData] private SceneObject? instrumentAim = null;
    [LevelData] private LayerMask raycastLayerMask = 0;
    [LevelData] private float raycastDistance = 10;
    [LevelData] private float coroutineFreq = 0.1f;
    // Where, from its place, the tool slides in from: along a free lane, so it passes through nothing on the way.
    [LevelData, LevelRange(-100, 100)] private Vector3 slideFrom = new(-10, 0, 0);
    // What stands only for this tool (its stand): it leaves with the tool, so the next stage's tools find the place free.
    [LevelData] private List<Transform> slidesWith = new();
    private Vector3[] withHomes = [];
    private TweenHandle[] withSlides = [];
    private bool isAboveTarget;

    /// <summary>The layers the instrument looks down for.</summary>
    public LayerMask RaycastLayerMask => raycastLayerMask;

    public float RaycastDistance => raycastDistance;
    private Routine? raycastCoroutine;
    private TweenHandle slide = new();
    // Made once: each time the tool shows again, its measuring starts again on the same body and handle.
    private readonly PeriodicSteps raycast;
    private readonly Action quit;

    public DragInstrument()
    {
        raycast = Measuring();
        quit = OnQuit;
    }

    /// <summary>While it slides in or out, the tool is not the finger's to move.</summary>
    public bool IsSliding => slide is { IsActive: true };

    /// <summary>The last measurement; writing it also decides whether the object may be tapped.</summary>
    public bool IsAboveTarget
    {
        get => isAboveTarget;
        private set
        {
            isAboveTarget = value;
            dragObject.CanBeTaped = value;
        }
    }

    protected override void OnEnable()
    {
        // A handle still set here belongs to a measurement cut off by deactivation; it will never
        // clear itself, so the per-frame step would wait for it for ever.
        if (raycastCoroutine is not null) raycastCoroutine = StartMeasuring();
    }

    protected override void Update()
    {
        if (raycastCoroutine is null) raycastCoroutine = StartMeasuring();
    }

    // Two measuring loops at once (the component disabled and enabled again while its object stayed active)
    // cannot share the body: the second gets one of its own.
    private Routine StartMeasuring() => (raycast.CanStart ? raycast : Measuring()).Start();

    // One measurement after another, every coroutineFreq seconds while the component is enabled.
    private PeriodicSteps Measuring() => new(this, () => coroutineFreq, Measure, () => raycastCoroutine = null);

    /// <summary>
    /// Measures at once, outside the periodic routine, and returns the result: the drag movement asks as a tool is
    /// let go or used, when the last measurement may be from before it stopped moving.
    /// </summary>
    public bool MeasureNow()
    {
        Measure();
        return isAboveTarget;
    }

    private void Measure()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        bool above = Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, raycastDistance, raycastLayerMask);
        IsAboveTarget = above;
        if (instrumentAim.IsPresent()) instrumentAim.SetActive(above);
    }

    public void InitAnimation()
    {
        SceneObject.SetActive(true);
        var end = endPoint.Position;
        Transform.Position = end + slideFrom;
        slide = Tween.Move(Transform, end, moveDuration, slide);
        KnowWithHomes();
        for (int i = 0; i < slidesWith.Count; i++)
        {
            var part = slidesWith[i];
            part.SceneObject.SetActive(true);
            part.Position = withHomes[i] + slideFrom;
            withSlides[i] = Tween.Move(part, withHomes[i], moveDuration, withSlides[i]);
        }
    }

    public void ExitAnimation()
    {
        var from = Transform.Position;
        slide = Tween.Move(Transform, new Vector3(from.X - 5, from.Y, from.Z), moveDuration, slide).OnComplete(quit);
        KnowWithHomes();
        for (int i = 0; i < slidesWith.Count; i++)
            withSlides[i] = Tween.Move(slidesWith[i], slidesWith[i].Position - new Vector3(5, 0, 0), moveDuration, withSlides[i]);
    }

    // Where the level put them: they come back there if the tool does.
    private void KnowWithHomes()
    {
        if (withHomes.Length == slidesWith.Count) return;
        withHomes = new Vector3[slidesWith.Count];
        withSlides = new TweenHandle[slidesWith.Count];
        for (int i = 0; i < slidesWith.Count; i++)
        {
            withHomes[i] = slidesWith[i].Position;
            withSlides[i] = new TweenHandle();
        }
    }

    private void OnQuit()
    {
        SceneObject.SetActive(false);
        foreach (var part in slidesWith) part.SceneObject.SetActive(false);
    }
}
