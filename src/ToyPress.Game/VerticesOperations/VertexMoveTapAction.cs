using System.Collections;
using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace VerticesOperations;

/// <summary>
/// Tap action that raises (and paints) or presses (and brightens) the vertices of the surface
/// meshes lying under the tapped object, animated over time per vertex.
/// </summary>
public sealed class VertexMoveTapAction : DragTapAction
{
    [LevelData] private Form moveForm = Form.Circle;
    [LevelData] private float radius = 0f;
    // Level files set it; this action does not require a selected form target, so nothing reads it.
#pragma warning disable CS0414
    [LevelData] private bool checkForSelected = true;
#pragma warning restore CS0414
    [LevelData] private List<MeshHolder> planeMeshFilters = new();
    [LevelData] private float maxY = 0f;
    [LevelData] private float centerAnimationTime = 0f;
    [LevelData] private float limitY = 0f;
    [LevelData] private float delayMultiplier = 1f;
    [LevelData] private float startDelay = 0.5f;
    [LevelData, LevelRequired] private AnimationCurve distanceToHightCurve = null!;
    [LevelData, LevelRequired] private AnimationCurve delayCurve = null!;
    [LevelData, LevelRequired] private AnimationCurve yToTimeCenter = null!;
    [LevelData, LevelRequired] private AnimationCurve yToTimeSides = null!;
    [LevelData] private ParticleEffect? liquidParticle = null;
    [LevelData] private ParticleEffect? ripleParticle = null;
    [LevelData] private bool isPressing = false;
    [LevelData] private ColorRgba paintColor = default;
    [LevelData] private VertexProgress? movePlane;
    [LevelData] private float yCheckHeight = 0f;
    [LevelData] private bool returnToPointAfterAnimation = false;
    [LevelData] private bool useLevelMeshAndPlane = false;
    private int workingCoroutines;
    private DragObject? myDragObject;
    private Vector2 dropCenter;
    // Routines of an earlier tap still running when a new tap starts must not count for the new one.
    private int tapGeneration;
    // Vertices that started together share their normalised time: evaluate the curves once for them.
    private float memoTau = float.NaN;
    private float memoCenter;
    private float memoSides;

    /// <summary>Meshes still animating; reaching 0 unlocks the object and updates the plane.</summary>
    public int WorkingCoroutines
    {
        get => workingCoroutines;
        private set
        {
            workingCoroutines = value;
            if (workingCoroutines == 0) Complete();
        }
    }

    public override void Tap(DragObject dragObject)
    {
        if (useLevelMeshAndPlane)
        {
            var levelPlane = LevelController.Instance?.VertexMovePlane;
            if (levelPlane.IsPresent())
            {
                planeMeshFilters = levelPlane.Parts;
                movePlane = levelPlane;
            }
        }
        myDragObject = dragObject;
        dragObject.CanBeDragedOrTaped = false;
        var position = dragObject.Transform.Position;
        dropCenter = new Vector2(position.X, position.Z);
        if (!isPressing)
        {
            if (liquidParticle.IsPresent())
            {
                liquidParticle.Stop();
                liquidParticle.Duration = centerAnimationTime * 0.75f;
                liquidParticle.Play();
            }
            if (ripleParticle.IsPresent())
            {
                ripleParticle.Stop();
                ripleParticle.Duration = centerAnimationTime * 0.6f;
                ripleParticle.Play();
            }
        }
        ShapeMoveVertices();
    }

    private void ShapeMoveVertices()
    {
        int generation = ++tapGeneration;
        WorkingCoroutines = planeMeshFilters.Count;
        // A copy of the list: completion inside the loop could hand the action a new one.
        foreach (var holder in planeMeshFilters.ToArray())
        {
            if (generation != tapGeneration) return;
            var mesh = holder.Mesh;
            var vertices = mesh.Vertices;
            var toWorld = holder.Transform.LocalToWorldMatrix;
            var settings = new List<VertexMoveSettings>();
            for (int i = 0; i < vertices.Length; i++)
            {
                var w = Vector3.Transform(vertices[i], toWorld);
                if (!IsPointInsideForm(new Vector2(w.X, w.Z))) continue;
                if (isPressing && !(w.Y >= maxY)) continue;
                // A zero radius selects only a vertex right at the centre; 0 / 0 would lock the object for good.
                float n = radius > 0f ? Vector2.Distance(new Vector2(w.X, w.Z), dropCenter) / radius : 0f;
                float target = isPressing ? maxY : w.Y + distanceToHightCurve.Evaluate(n) * maxY;
                if (target < 0f) target = 0f;
                else if (target > limitY) target = limitY;
                settings.Add(new VertexMoveSettings
                {
                    onlyColor = w.Y < yCheckHeight,
                    delay = delayCurve.Evaluate(n) * delayMultiplier,
                    distanceNormalized = n,
                    // A vertex already at its target keeps its exact height; no round trip through the inverse.
                    targetValue = target == w.Y ? vertices[i].Y : holder.Transform.InverseTransformPoint(new Vector3(w.X, target, w.Z)).Y,
                    id = i,
                    animationTime = centerAnimationTime,
                });
            }
            if (settings.Count == 0) WorkingCoroutines--;
            else StartRoutine(Animate(mesh, settings, generation));
        }
    }

    private bool IsPointInsideForm(Vector2 pos)
    {
        var c = dropCenter;
        float r = radius;
        return moveForm switch
        {
            Form.Circle => Vector2.Distance(pos, c) <= r,
            Form.Rectangle => c.X - r <= pos.X && pos.X < c.X + r && c.Y - r <= pos.Y && pos.Y < c.Y + r,
            _ => false,
        };
    }

    private IEnumerator Animate(Mesh mesh, List<VertexMoveSettings> settings, int generation)
    {
        float globalTimePassed = 0f;
        bool isFinished = false;
        var toSet = (Vector3[])mesh.Vertices.Clone();
        var baseSet = (Vector3[])mesh.Vertices.Clone();
        var colors = mesh.Colors;
        var newColors = colors.Length < toSet.Length ? GetGeneratedColorsArray(toSet.Length) : (ColorRgba[])colors.Clone();
        var timePassed = new float[settings.Count];
        var yDiff = new float[settings.Count];
        for (int k = 0; k < settings.Count; k++) yDiff[k] = settings[k].targetValue - toSet[settings[k].id].Y;
        // Every entry of one tap shares the animation time; with none, the vertices land at once.
        bool instant = !(settings[0].animationTime > 0f);

        yield return Wait.Seconds(startDelay);

        while (true)
        {
            if (isFinished)
            {
                EndRoutine(generation);
                yield break;
            }
            float dt = Time.DeltaTime;
            globalTimePassed += dt;
            int count = 0;
            memoTau = float.NaN;
            for (int k = 0; k < settings.Count; k++)
            {
                var s = settings[k];
                if (instant)
                {
                    // No time to animate in: land on the end pose at once.
                    timePassed[k] = float.PositiveInfinity;
                    Step(s, 1f, yDiff[k], toSet, baseSet, newColors);
                    count++;
                }
                else if (timePassed[k] < s.animationTime && globalTimePassed > s.delay)
                {
                    timePassed[k] += dt;
                    Step(s, timePassed[k] / s.animationTime, yDiff[k], toSet, baseSet, newColors);
                }
                // Equal counts as ended too: a frame time that sums exactly to the animation time would stall otherwise.
                else if (timePassed[k] >= s.animationTime)
                {
                    count++;
                }
            }
            if (count >= settings.Count) isFinished = true;
            Write(mesh, toSet, newColors);
            // An instant move needs no extra frame to be counted.
            if (instant)
            {
                EndRoutine(generation);
                yield break;
            }
            yield return Wait.Frame;
        }
    }

    private void Step(VertexMoveSettings s, float tau, float diff, Vector3[] toSet, Vector3[] baseSet, ColorRgba[] newColors)
    {
        int id = s.id;
        if (!s.onlyColor)
        {
            if (tau != memoTau)
            {
                memoTau = tau;
                memoCenter = yToTimeCenter.Evaluate(tau);
                memoSides = yToTimeSides.Evaluate(tau);
            }
            float c = memoCenter;
            float d = memoSides;
            toSet[id].Y = baseSet[id].Y + (c + (d - c) * Math.Clamp(s.distanceNormalized, 0f, 1f)) * diff;
        }
        float t = Math.Clamp(tau, 0f, 1f);
        var col = newColors[id];
        ColorRgba target;
        if (isPressing)
        {
            ColorHsv.RgbToHsv(col, out float h, out float sat, out float v);
            target = ColorHsv.HsvToRgb(h, sat, v + t * (1f - v)) with { A = 1f };
        }
        else
        {
            target = paintColor;
        }
        newColors[id] = ColorRgba.LerpUnclamped(col, target, t);
    }

    // Whole arrays, written into the mesh's own storage so a frame allocates nothing.
    private static void Write(Mesh mesh, Vector3[] toSet, ColorRgba[] newColors)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == toSet.Length) toSet.AsSpan().CopyTo(vertices);
        else mesh.Vertices = toSet;
        mesh.RecalculateBounds();
        var colors = mesh.Colors;
        if (colors.Length == newColors.Length) newColors.AsSpan().CopyTo(colors);
        else mesh.Colors = newColors;
        mesh.MarkChanged();
    }

    private void EndRoutine(int generation)
    {
        if (generation == tapGeneration) WorkingCoroutines--;
    }

    private void Complete()
    {
        if (myDragObject.IsPresent()) myDragObject.CanBeDragedOrTaped = true;
        if (movePlane.IsPresent()) movePlane.UpdateProgress();
        if (returnToPointAfterAnimation && myDragObject.IsPresent() && myDragObject.ReturnPoint.IsPresent())
            myDragObject.Transform.Position = myDragObject.ReturnPoint.Position;
    }

    private static ColorRgba[] GetGeneratedColorsArray(int lenght)
    {
        var colors = new ColorRgba[lenght];
        Array.Fill(colors, new ColorRgba(1f, 1f, 1f, 1f));
        return colors;
    }
}
