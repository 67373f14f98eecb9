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
public sealed partial class VertexMoveTapAction : DragTapAction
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
    // A press eases down over this width outside its form, so its edge does not follow the mesh's steps.
    [LevelData, LevelRange(0, 10)] private float edgeSoftness = 0f;
    // A press leaves ridges this far apart along x and z (0: none), this wide, standing up to ridgeY.
    [LevelData, LevelRange(0, 10)] private float gridStep = 0f;
    [LevelData, LevelRange(0, 10)] private float ridgeWidth = 0f;
    [LevelData, LevelRange(-1000, 1000)] private float ridgeY = 0f;
    private int workingCoroutines;
    private DragObject? myDragObject;
    private Vector2 dropCenter;
    // Routines of an earlier tap still running when a new tap starts must not count for the new one.
    private int tapGeneration;
    // Vertices that started together share their normalised time: evaluate the curves once for them.
    private float memoTau = float.NaN;
    private float memoCenter;
    private float memoSides;
    private List<MeshHolder>? levelParts;
    private VertexProgress? levelPartsOf;
    private readonly List<Animation> animations = new();
    // Kept from tap to tap for the grid's cell floors: which vertices lie on one, and which setting moves each.
    private bool[] onFloor = [];
    private int[] settingOf = [];
    private byte[] loneScratch = [];
    private readonly List<int> lone = new();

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
                planeMeshFilters = LevelParts(levelPlane);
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
        // The list as this tap found it: a completion inside the loop may tap again and hand the field another one,
        // and the loop stops then, the newer tap's generation being current. Nothing changes a list's contents.
        var holders = planeMeshFilters;
        foreach (var holder in holders)
        {
            if (generation != tapGeneration) break;
            var mesh = holder.Mesh;
            var vertices = mesh.Vertices;
            var toWorld = holder.Transform.LocalToWorldMatrix;
            var work = FreeAnimation(vertices.Length);
            int count = 0;
            bool grid = isPressing && gridStep > 0f && ridgeWidth > 0f;
            if (grid && onFloor.Length != vertices.Length)
            {
                onFloor = new bool[vertices.Length];
                settingOf = new int[vertices.Length];
            }
            for (int i = 0; i < vertices.Length; i++)
            {
                var w = Vector3.Transform(vertices[i], toWorld);
                if (grid)
                {
                    onFloor[i] = w.Y <= maxY + 1e-4f;
                    settingOf[i] = -1;
                }
                float outside = OutsideForm(new Vector2(w.X, w.Z));
                bool soft = isPressing && edgeSoftness > 0f;
                if (outside > (soft ? edgeSoftness : 0f)) continue;
                if (isPressing && !(w.Y >= maxY)) continue;
                // A zero radius selects only a vertex right at the centre; 0 / 0 would lock the object for good.
                float n = radius > 0f ? Vector2.Distance(new Vector2(w.X, w.Z), dropCenter) / radius : 0f;
                float target = isPressing ? PressedHeight(w, outside) : w.Y + distanceToHightCurve.Evaluate(n) * maxY;
                // Across the soft edge only what goes down moves.
                if (outside > 0f && target >= w.Y) continue;
                if (target < 0f) target = 0f;
                else if (target > limitY) target = limitY;
                var chosen = work.Setting(count++);
                chosen.onlyColor = w.Y < yCheckHeight;
                chosen.delay = delayCurve.Evaluate(n) * delayMultiplier;
                chosen.distanceNormalized = n;
                // A vertex already at its target keeps its exact height; no round trip through the inverse.
                chosen.targetValue = target == w.Y ? vertices[i].Y : holder.Transform.InverseTransformPoint(new Vector3(w.X, target, w.Z)).Y;
                chosen.id = i;
                chosen.animationTime = centerAnimationTime;
                if (grid)
                {
                    settingOf[i] = count - 1;
                    if (target <= maxY) onFloor[i] = true;
                }
            }
            if (grid) RaiseLoneFloors(holder, mesh, work);
            if (count == 0) WorkingCoroutines--;
            else work.Begin(mesh, count, generation).Start();
        }
    }

    // An animation that is over, the one made for a mesh of this size if it is free; one more when all are busy.
    private Animation FreeAnimation(int vertexCount)
    {
        foreach (var a in animations)
            if (a.CanStart && a.Fits(vertexCount)) return a;
        foreach (var a in animations)
            if (a.CanStart)
            {
                a.Reserve(vertexCount);
                return a;
            }
        var made = new Animation(this);
        made.Reserve(vertexCount);
        animations.Add(made);
        return made;
    }

    // One animation for each mesh a tap works on, made with the level rather than at the first tap.
    protected override void Prepare()
    {
        if (useLevelMeshAndPlane && LevelController.Instance?.VertexMovePlane is { } levelPlane && levelPlane.IsPresent())
            Prepare(LevelParts(levelPlane));
        Prepare(planeMeshFilters);
    }

    private void Prepare(List<MeshHolder> holders)
    {
        foreach (var holder in holders)
        {
            if (!holder.IsPresent()) continue;
            var animation = new Animation(this);
            // The mesh as drawn: reading the holder's own would make its copy before the first tap does.
            animation.Prepare(holder.DrawnMesh?.VertexCount ?? 0);
            animations.Add(animation);
        }
    }

    // The level plane's list of parts, read once per plane: a height plane makes a new one at every read.
    private List<MeshHolder> LevelParts(VertexProgress levelPlane)
    {
        if (!ReferenceEquals(levelPartsOf, levelPlane))
        {
            levelParts = levelPlane.Parts;
            levelPartsOf = levelPlane;
        }
        return levelParts!;
    }

    /// <summary>
    /// One mesh's animation of one tap: what was selected, and the mesh's arrays copied as the tap found them. Kept
    /// and used again by later taps, so a tap leaves no garbage; one runs at a time, and a tap while one still
    /// runs takes another.
    /// </summary>
    private sealed class Animation(VertexMoveTapAction action) : RoutineSteps(action)
    {
        private VertexMoveSettings[] settings = [];
        private float[] timePassed = [];
        private float[] yDiff = [];
        private Vector3[] toSet = [];
        private Vector3[] baseSet = [];
        private ColorRgba[] newColors = [];
        private Mesh mesh = null!;
        private int count;
        private int generation;
        private float globalTimePassed;
        private bool isFinished;
        private bool instant;

        /// <summary>Room for every vertex of a mesh this large, made now rather than at a tap.</summary>
        public void Reserve(int vertexCount)
        {
            if (settings.Length >= vertexCount) return;
            var more = new VertexMoveSettings[vertexCount];
            Array.Copy(settings, more, settings.Length);
            for (int i = settings.Length; i < more.Length; i++) more[i] = new VertexMoveSettings();
            settings = more;
            timePassed = new float[vertexCount];
            yDiff = new float[vertexCount];
        }

        /// <summary>Also the mesh copies, for a mesh of this size met at the level's start.</summary>
        public void Prepare(int vertexCount)
        {
            Reserve(vertexCount);
            toSet = new Vector3[vertexCount];
            baseSet = new Vector3[vertexCount];
            newColors = new ColorRgba[vertexCount];
        }

        /// <summary>The copies fit a mesh of this size as they are.</summary>
        public bool Fits(int vertexCount) => toSet.Length == vertexCount && settings.Length >= vertexCount;

        /// <summary>The entry of the <paramref name="index"/>th selected vertex, to be filled in.</summary>
        public VertexMoveSettings Setting(int index) => settings[index];

        public Animation Begin(Mesh animated, int selected, int tap)
        {
            mesh = animated;
            count = selected;
            generation = tap;
            return this;
        }

        protected override object? Step(int index) => index == 0 ? First() : Next();

        private object? First()
        {
            globalTimePassed = 0f;
            isFinished = false;
            var vertices = mesh.Vertices;
            CopyOf(vertices, ref toSet);
            CopyOf(vertices, ref baseSet);
            var colors = mesh.Colors;
            if (colors.Length < toSet.Length)
            {
                if (newColors.Length != toSet.Length) newColors = new ColorRgba[toSet.Length];
                Array.Fill(newColors, new ColorRgba(1f, 1f, 1f, 1f));
            }
            else CopyOf(colors, ref newColors);
            Array.Clear(timePassed, 0, count);
            for (int k = 0; k < count; k++) yDiff[k] = settings[k].targetValue - toSet[settings[k].id].Y;
            // Every entry of one tap shares the animation time; with none, the vertices land at once.
            instant = !(settings[0].animationTime > 0f);
            return Seconds(action.startDelay);
        }

        private object? Next()
        {
            if (isFinished)
            {
                action.EndRoutine(generation);
                return End;
            }
            float dt = Time.DeltaTime;
            globalTimePassed += dt;
            int done = 0;
            action.memoTau = float.NaN;
            for (int k = 0; k < count; k++)
            {
                var s = settings[k];
                if (instant)
                {
                    // No time to animate in: land on the end pose at once.
                    timePassed[k] = float.PositiveInfinity;
                    action.Step(s, 1f, yDiff[k], toSet, baseSet, newColors);
                    done++;
                }
                else if (timePassed[k] < s.animationTime && globalTimePassed > s.delay)
                {
                    // The time since this vertex's own start, not whole frames: neighbours a hair apart in delay
                    // stand a hair apart in height, where counting frames stepped the rising front ring by ring.
                    timePassed[k] = globalTimePassed - s.delay;
                    action.Step(s, timePassed[k] / s.animationTime, yDiff[k], toSet, baseSet, newColors);
                }
                // Equal counts as ended too: a frame time that sums exactly to the animation time would stall otherwise.
                else if (timePassed[k] >= s.animationTime)
                {
                    done++;
                }
            }
            if (done >= count) isFinished = true;
            Write(mesh, toSet, newColors);
            // An instant move needs no extra frame to be counted.
            if (instant)
            {
                action.EndRoutine(generation);
                return End;
            }
            return Wait.Frame;
        }

        // The mesh's array as it is now, in a kept array of the same length.
        private static void CopyOf<T>(T[] source, ref T[] into)
        {
            if (into.Length != source.Length) into = new T[source.Length];
            source.AsSpan().CopyTo(into);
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
}
