using System.Globalization;
using Game;
using System.Numerics;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Tweening;

namespace Mechanics.Pressing;

/// <summary>
/// A press that comes down where the mold leaves room, gathers the grains in the column under it,
/// leaves a shape coloured after them, plays its effect and goes back up.
/// </summary>
public sealed class PressDragTapAction : DragTapAction
{
    [LevelData, LevelRequired] private PressInstrument press = null!;
    [LevelData, LevelRange(-1000, 1000)] private float pressY = 0;
    [LevelData] private LayerMask formLayerMask = 0;
    [LevelData] private LayerMask matParticlesLayerMask = 0;
    [LevelData] private Light? spotlight = null;
    [LevelData, LevelRange(0, 60)] private float animationTime = 0.3f;
    [LevelData] private ParticleEffect? pressParticlePrefab = null;
    [LevelData] private bool UnfreezingParticles = false;
    [LevelData] private bool workByCollider = false;
    [LevelData] private InstrumentType type = InstrumentType.Box;
    // Carried by press templates; no rule reads them.
#pragma warning disable CS0414
    [LevelData] private Collider? collider = null;
    [LevelData] private bool isColliderCheck = false;
#pragma warning restore CS0414
    private bool isColliderDetectionActive;
    private float initHeight;
    private DragObject? myDragObject;
    private readonly List<MaterialParticle> foundParticles = new();
    // Made ahead at the level's start and used again: a press builds no shape or burst and fills kept lists.
    private PreparedCopies<PressShape>? shapes;
    private PreparedCopies<ParticleEffect>? bursts;
    private readonly List<ParticleEffect> burstsShown = new();
    private readonly List<MaterialParticle> gathered = new();
    private readonly List<MaterialParticle> column = new();
    private readonly List<MaterialCountData> counts = new();
    // A press finds about 400 grains in its column.
    private readonly List<Collider> overlapHits = new(512);
    private bool isAnimationGoing;
    // Made with the action: a stroke makes no handle or callback.
    private TweenHandle stroke = new();
    private readonly Action up, done;

    public PressDragTapAction()
    {
        up = PressAnimationUp;
        done = AnimationComplete;
    }

    /// <summary>True from an accepted tap to the end of the up-stroke.</summary>
    public bool IsAnimationGoing => isAnimationGoing;

    public override void Tap(DragObject dragObject)
    {
        // The test runs first, also while a stroke is under way.
        bool canPress = CanPress();
        if (!canPress || isAnimationGoing)
        {
            DebugLog.Write("Cannot Press!!");
            DragRefusals.Of(Scene).Report(dragObject, canPress ? DragRefusalReason.Busy : DragRefusalReason.OnRim);
            return;
        }
        myDragObject = dragObject;
        isAnimationGoing = true;
        dragObject.CanBeDragedOrTaped = false;
        initHeight = press.Transform.Position.Y;
        PressAnimationDown();
    }

    // A shape per segment of the mold and one more (a press leaves one where it found grains); bursts are used again
    // once spent, so two are enough for presses a stroke apart.
    protected override void Prepare()
    {
        if (press.IsPresent() && press.ShapePrefab is { } shape)
        {
            int segments = LevelController.Instance?.CurrentPattern?.DragTargets.Count ?? 0;
            shapes = new PreparedCopies<PressShape>(shape, segments + 1, Scene);
        }
        if (pressParticlePrefab is not null) bursts = new PreparedCopies<ParticleEffect>(pressParticlePrefab, 2, Scene);
        MaterialCounts.Reserve(MaterialsAhead);
    }

    /// <summary>Materials a press is made ready to count without new entries (a level pours a few).</summary>
    private const int MaterialsAhead = 8;

    private bool CanPress() => press.IsPresent() && PressStroke.CanPress(press.Transform, pressY, formLayerMask, type);

    private void PressAnimationDown()
    {
        if (spotlight.IsPresent()) spotlight.Enabled = false;
        if (workByCollider)
        {
            foundParticles.Clear();
            isColliderDetectionActive = true;
        }
        stroke = PressStroke.Down(press.Transform, pressY, animationTime, up, stroke);
    }

    private void PressAnimationUp()
    {
        if (workByCollider) isColliderDetectionActive = false;
        Press();
        DebugLog.Write("UP");
        stroke = PressStroke.Up(press.Transform, initHeight, animationTime, done, stroke);
    }

    private void AnimationComplete()
    {
        if (myDragObject.IsPresent()) myDragObject.CanBeDragedOrTaped = true;
        isAnimationGoing = false;
        if (spotlight.IsPresent()) spotlight.Enabled = true;
    }

    private void Press()
    {
        var p = press.Transform.Position;
        var point = new Vector3(p.X, pressY, p.Z);
        gathered.Clear();
        if (workByCollider) gathered.AddRange(foundParticles);
        GetMatParticles(column);
        gathered.AddRange(column);

        if (gathered.Count > 0)
        {
            var template = press.ShapePrefab;
            var shape = template is null ? null
                : shapes is not null ? shapes.Take(point, template.Transform.Rotation)
                : Templates.Spawn(template, point, template.Transform.Rotation);
            MaterialCounts.Generate(gathered, counts);
            DebugLog.Write("Pushed particles count : " + gathered.Count.ToString(CultureInfo.InvariantCulture));
            // Grains met by contact were deleted as they touched.
            foreach (var particle in column) particle.Delete();
            if (shape is not null)
            {
                shape.InitMaterials(counts);
                if (UnfreezingParticles) shape.InitState();
            }
        }

        if (pressParticlePrefab is not null) Burst(pressParticlePrefab, point).Play();
    }

    // A spent burst (its last particle gone) goes back to be shown again as a new one.
    private ParticleEffect Burst(ParticleEffect template, Vector3 point)
    {
        if (bursts is null) return Templates.Spawn(template, point, template.Transform.Rotation);
        for (int i = burstsShown.Count - 1; i >= 0; i--)
        {
            var shown = burstsShown[i];
            if (shown.IsPresent() && (shown.IsPlaying || shown.ParticleCount > 0)) continue;
            burstsShown.RemoveAt(i);
            bursts.Give(shown);
        }
        var burst = bursts.Take(point, template.Transform.Rotation);
        burstsShown.Add(burst);
        return burst;
    }

    /// <summary>Every grain in the column from the press height up to ten press heights above it, 80 % of the press wide.</summary>
    private void GetMatParticles(List<MaterialParticle> found)
    {
        var t = press.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        s = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        var center = new Vector3(p.X, pressY + 5 * s.Y, p.Z);
        var half = new Vector3(0.8f * s.X / 2, 10 * s.Y / 2, 0.8f * s.Z / 2);
        found.Clear();
        // The query fills the press's own list of colliders; the grains go into the press's.
        var hits = overlapHits;
        Physics.OverlapBox(center, half, t.Rotation, hits, matParticlesLayerMask);
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].SceneObject.GetComponent<MaterialParticle>() is { } particle) found.Add(particle);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!workByCollider || !isColliderDetectionActive) return;
        var particle = other.SceneObject.GetComponent<MaterialParticle>();
        // One touch, one deletion: a grain with two colliders must not go back to its pool twice.
        if (particle is null || foundParticles.Contains(particle)) return;
        foundParticles.Add(particle);
        particle.Delete();
    }
}
