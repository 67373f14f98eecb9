using System.Numerics;
using Game;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.Animations;

/// <summary>
/// The finished toy comes out of its mold as the finish begins: after <c>delay</c> the parts of the toy that only
/// the mold hid are shown, the mold glides off by <c>moldOffset</c> and is put away, the toy's own parts glide by
/// <c>toyOffset</c> (lifted out of it), then by <c>toySettle</c> (set down where the mold stood), and the toy wobbles
/// and comes to rest. Offsets are world directions taken into each part's parent as the move begins, so a part keeps
/// to its toy while the toy turns. With <c>carryPressed</c> the pressed shapes made in play go with the toy's parts. Everything is timed to end by the end panel, so the kept toy is out of its mold.
/// </summary>
public sealed class MoldReveal : Component
{
    [LevelData, LevelRange(0, 10)] private float delay = 0.3f;
    [LevelData] private List<SceneObject> toShow = new();
    [LevelData] private List<Transform> molds = new();
    [LevelData] private Vector3 moldOffset = new(0, 6, 0);
    [LevelData] private bool hideMolds = true;
    [LevelData] private List<Transform> toyParts = new();
    [LevelData] private bool carryPressed = false;
    [LevelData] private Vector3 toyOffset = Vector3.Zero;
    [LevelData] private Vector3 toySettle = Vector3.Zero;
    [LevelData, LevelRange(0, 10)] private float moveDuration = 0.8f;
    [LevelData, LevelRange(0, 10)] private float settleDuration = 0f;
    [LevelData] private List<Transform> wobble = new();
    [LevelData, LevelRange(0, 0.5)] private float wobbleAmount = 0.08f;
    [LevelData, LevelRange(0, 10)] private float wobbleDuration = 0.9f;
    [LevelData, LevelRange(0, 20)] private float wobbleFrequency = 3.2f;

    private LevelController? level;
    private readonly EventHandler completed;
    private Vector3[] moldFrom = [], moldBy = [], toyFrom = [], toyBy = [], restScales = [];
    private readonly List<Transform> carried = new();
    private float clock = -1;
    private int phase;

    public MoldReveal() => completed = (_, _) => Begin();

    /// <summary>Seconds from the finish to the toy at rest out of its mold.</summary>
    public float Duration => delay + moveDuration + settleDuration + wobbleDuration;

    /// <summary>True from the finish until the toy has come to rest.</summary>
    public bool IsRevealing => clock >= 0;

    protected override void Start()
    {
        level = LevelController.Instance;
        if (level is not null) level.OnLevelCompleted += completed;
    }

    protected override void OnDestroy()
    {
        if (level is not null && !level.IsDestroyed) level.OnLevelCompleted -= completed;
    }

    // A second finish (the controller allows one) finds the toy already out and leaves it be.
    private void Begin()
    {
        if (phase != 0 || clock >= 0) return;
        clock = 0;
    }

    protected override void Update()
    {
        if (clock < 0) return;
        clock += Time.DeltaTime;
        if (phase == 0 && clock >= delay) Show();
        if (phase == 0) return;
        float t = clock - delay;
        if (phase == 1)
        {
            float k = Progress(t, moveDuration);
            Place(molds, moldFrom, moldBy, k);
            Place(carried, toyFrom, toyBy, k);
            if (k < 1) return;
            if (hideMolds) foreach (var m in molds) m.SceneObject.SetActive(false);
            toyFrom = Starts(carried);
            toyBy = Offsets(carried, toySettle);
            phase = 2;
        }
        t -= moveDuration;
        if (phase == 2)
        {
            // Set down with a little weight: slow off the top, quick onto the table.
            float k = Progress(t, settleDuration);
            Place(carried, toyFrom, toyBy, k * k);
            if (k < 1) return;
            restScales = new Vector3[wobble.Count];
            for (int i = 0; i < wobble.Count; i++) restScales[i] = wobble[i].LocalScale;
            phase = 3;
        }
        Wobble(t - settleDuration);
    }

    private void Show()
    {
        phase = 1;
        foreach (var o in toShow) o.SetActive(true);
        carried.Clear();
        carried.AddRange(toyParts);
        if (carryPressed)
            foreach (var shape in Scene.FindObjectsOfType<PressShape>())
                if (!carried.Contains(shape.Transform)) carried.Add(shape.Transform);
        moldFrom = Starts(molds);
        moldBy = Offsets(molds, moldOffset);
        toyFrom = Starts(carried);
        toyBy = Offsets(carried, toyOffset);
    }

    private static float Progress(float t, float duration) => duration <= 0 ? 1 : Math.Clamp(t / duration, 0, 1);

    private static Vector3[] Starts(List<Transform> parts)
    {
        var from = new Vector3[parts.Count];
        for (int i = 0; i < parts.Count; i++) from[i] = parts[i].LocalPosition;
        return from;
    }

    // A world offset in each part's parent space, as the parent stands now.
    private static Vector3[] Offsets(List<Transform> parts, Vector3 world)
    {
        var by = new Vector3[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var parent = parts[i].Parent;
            if (parent is null)
            {
                by[i] = world;
                continue;
            }
            var local = Vector3.Transform(world, Quaternion.Inverse(parent.Rotation));
            var scale = parent.LossyScale;
            by[i] = new Vector3(Divide(local.X, scale.X), Divide(local.Y, scale.Y), Divide(local.Z, scale.Z));
        }
        return by;
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-4f ? a : a / b;

    // In and out gently (a sine ease), so nothing starts or stops with a jerk.
    private static void Place(List<Transform> parts, Vector3[] from, Vector3[] by, float k)
    {
        float eased = 0.5f - 0.5f * MathF.Cos(MathF.PI * k);
        for (int i = 0; i < parts.Count; i++) parts[i].LocalPosition = from[i] + by[i] * eased;
    }

    // A squash and stretch that dies away, the volume kept roughly as it was: taller is narrower.
    private void Wobble(float t)
    {
        bool done = t >= wobbleDuration;
        float s = done ? 0 : wobbleAmount * MathF.Sin(2 * MathF.PI * wobbleFrequency * t) * (1 - t / wobbleDuration);
        var factor = new Vector3(1 - 0.5f * s, 1 + s, 1 - 0.5f * s);
        for (int i = 0; i < wobble.Count; i++) wobble[i].LocalScale = restScales[i] * factor;
        if (done)
        {
            clock = -1;
            phase = 4;
        }
    }
}
