using System.Numerics;
using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Tweening;

namespace Mechanics.Animations;

/// <summary>
/// The finished toy comes out of its mold as the finish begins: after <c>delay</c> the parts of the toy that only
/// the mold hid are shown, the mold glides off by <c>moldOffset</c> and is put away, the toy's own parts glide by
/// <c>toyOffset</c> (lifted out of it), then by <c>toySettle</c> (set down where the mold stood), and the toy wobbles
/// and comes to rest. Everything is done by
/// the end panel's delay, so the kept toy and the card show it out of its mold.
/// </summary>
public sealed class MoldReveal : Component
{
    [LevelData, LevelRange(0, 10)] private float delay = 0.3f;
    [LevelData] private List<SceneObject> toShow = new();
    [LevelData] private List<Transform> molds = new();
    [LevelData] private Vector3 moldOffset = new(0, 6, 0);
    [LevelData] private bool hideMolds = true;
    [LevelData] private List<Transform> toyParts = new();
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
    private readonly Action putAway;
    private readonly List<TweenHandle> moves = new();
    private Vector3[] restScales = [];
    private float clock = -1;
    private bool moved, settled;

    public MoldReveal()
    {
        completed = (_, _) => Begin();
        putAway = PutAway;
    }

    /// <summary>Seconds from the finish to the toy at rest out of its mold.</summary>
    public float Duration => delay + moveDuration + settleDuration + wobbleDuration;

    /// <summary>True from the finish until the toy has settled.</summary>
    public bool IsRevealing => clock >= 0;

    protected override void Start()
    {
        level = LevelController.Instance;
        if (level is not null) level.OnLevelCompleted += completed;
        while (moves.Count < molds.Count + toyParts.Count) moves.Add(new TweenHandle());
    }

    protected override void OnDestroy()
    {
        if (level is not null && !level.IsDestroyed) level.OnLevelCompleted -= completed;
    }

    // A second finish (the controller allows one) finds the toy already out and leaves it be.
    private void Begin()
    {
        if (moved || clock >= 0) return;
        settled = false;
        clock = 0;
    }

    protected override void Update()
    {
        if (clock < 0) return;
        clock += Time.DeltaTime;
        if (!moved && clock >= delay) Move();
        if (moved && !settled && clock >= delay + moveDuration) Settle();
        float t = clock - delay - moveDuration - settleDuration;
        if (settled && t >= 0) Wobble(t);
    }

    private void Move()
    {
        moved = true;
        foreach (var o in toShow) o.SetActive(true);
        int k = 0;
        foreach (var m in molds)
        {
            moves[k] = Tween.Move(m, m.Position + moldOffset, moveDuration, moves[k]).SetEase(Ease.InOutSine);
            if (hideMolds) moves[k].OnComplete(putAway);
            k++;
        }
        foreach (var p in toyParts)
        {
            moves[k] = Tween.Move(p, p.Position + toyOffset, moveDuration, moves[k]).SetEase(Ease.InOutSine);
            k++;
        }
        restScales = new Vector3[wobble.Count];
        for (int i = 0; i < wobble.Count; i++) restScales[i] = wobble[i].LocalScale;
    }

    private void Settle()
    {
        settled = true;
        if (settleDuration <= 0) return;
        int k = molds.Count;
        foreach (var p in toyParts)
        {
            moves[k] = Tween.Move(p, p.Position + toySettle, settleDuration, moves[k]).SetEase(Ease.InQuad);
            k++;
        }
    }

    private void PutAway()
    {
        foreach (var m in molds) m.SceneObject.SetActive(false);
    }

    // A squash and stretch that dies away, the volume kept roughly as it was: taller is narrower.
    private void Wobble(float t)
    {
        bool done = t >= wobbleDuration;
        float s = done ? 0 : wobbleAmount * MathF.Sin(2 * MathF.PI * wobbleFrequency * t) * (1 - t / wobbleDuration);
        var factor = new Vector3(1 - 0.5f * s, 1 + s, 1 - 0.5f * s);
        for (int i = 0; i < wobble.Count; i++) wobble[i].LocalScale = restScales[i] * factor;
        if (done) clock = -1;
    }
}
