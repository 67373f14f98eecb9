using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// The shelf as a scene of its own: a wall, a board a row, each keepsake standing on its board, the newest at the top
/// left; a camera facing it that scrolls down the rows. Only the rows in view (and one either side) are active.
/// </summary>
public sealed class ShelfScene
{
    public const float SlotWidth = 2f, RowHeight = 1.9f, FitSize = 1.8f, MaxToyHeight = 1.3f;
    public const float Distance = 21f, FieldOfView = 30f;

    /// <summary>The camera looks down a little, so the tops of the toys show.</summary>
    public const float PitchDegrees = 14f;
    public const int MinColumns = 3, MaxColumns = 8;

    // Above the top row: the title band's share of the view, and a little air.
    private const float TitleRoom = 1.35f, Air = 0.35f;

    private static readonly Material Wood = new("shelf board", new ColorRgba(0.86f, 0.66f, 0.46f)) { Specular = 0.1f };
    private static readonly Material Wall = new("shelf wall", new ColorRgba(0.98f, 0.93f, 0.88f)) { Specular = 0f };

    private readonly List<SceneObject> slots = [];
    private readonly List<SceneObject> boards = [];
    private readonly SceneObject wall;
    private readonly Camera camera;

    public ShelfScene(int count)
    {
        var previous = Scene.Current;
        Scene = new Scene();
        var eye = Scene.CreateObject("Shelf Camera");
        eye.Tag = Camera.MainCameraTag;
        camera = eye.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 60f;
        camera.BackgroundTop = new ColorRgba(0.98f, 0.93f, 0.88f);
        camera.BackgroundBottom = new ColorRgba(0.95f, 0.87f, 0.8f);
        var key = Scene.CreateObject("Shelf Light");
        key.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.75f, 0);
        key.AddComponent<Light>().Intensity = 1.05f;
        wall = Shape("Wall", Primitives.Box(new Vector3(60f, 40f, 0.4f)), Wall);
        for (int i = 0; i < count; i++) slots.Add(Scene.CreateObject($"Keepsake {i}"));
        previous?.MakeCurrent();
    }

    public Scene Scene { get; }

    /// <summary>Changes whenever what the shelf shows changes (a keepsake placed, a scroll, a new window shape).</summary>
    public int Version { get; private set; }

    private (float Aspect, float Scroll) laidOut = (float.NaN, float.NaN);

    public Camera Camera => camera;

    public int Count => slots.Count;

    public int Columns { get; private set; } = MinColumns;

    public int Rows => (slots.Count + Columns - 1) / Columns;

    /// <summary>How far the camera has come down from the top row (world units), kept within the rows.</summary>
    public float Scroll { get; private set; }

    /// <summary>The world's visible height at the shelf (the camera widens its view in narrow windows).</summary>
    public static float ViewHeight(float aspect)
    {
        var probe = new Camera { FieldOfView = FieldOfView };
        return 2f * Distance * MathF.Tan(probe.VerticalFieldOfView(aspect) * MathF.PI / 360f);
    }

    public float MaxScroll(float aspect) => MathF.Max(0, Rows * RowHeight - (ViewHeight(aspect) - TitleRoom - Air - MaxToyHeight));

    public void ScrollBy(float world, float aspect) => Scroll = Math.Clamp(Scroll + world, 0, MaxScroll(aspect));

    /// <summary>Places the keepsakes it has, in rows as many across as the window shows, each fitted to its place.</summary>
    public void Show(int index, KeepsakeMeshes meshes)
    {
        var slot = slots[index];
        foreach (var (mesh, material) in meshes.ShelfParts)
        {
            var part = Scene.CreateObject("part", slot.Transform);
            part.AddComponent<MeshHolder>().SharedMesh = mesh;
            part.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        float across = MathF.Max(meshes.Size.X, meshes.Size.Z);
        float scale = MathF.Min(across > 0 ? FitSize / across : 1f, meshes.Size.Y > 0 ? MaxToyHeight / meshes.Size.Y : 1f);
        slot.Transform.LocalScale = new Vector3(float.IsFinite(scale) && scale > 0 ? scale : 1f);
        Version++;
    }

    /// <summary>Lays the shelf out for this frame's window: columns, the camera, and which rows are active.</summary>
    public void Layout(float aspect)
    {
        if (laidOut == (aspect, Scroll)) return;
        float height = ViewHeight(aspect);
        Columns = Math.Clamp((int)((height * aspect - 0.6f) / SlotWidth), MinColumns, MaxColumns);
        Scroll = Math.Clamp(Scroll, 0, MaxScroll(aspect));
        float top = MaxToyHeight + Air + TitleRoom;
        float centreY = top - height / 2 - Scroll;
        var look = Quaternion.CreateFromYawPitchRoll(0, PitchDegrees * MathF.PI / 180f, 0);
        camera.Transform.Rotation = look;
        camera.Transform.Position = new Vector3(0, centreY, 0) - Vector3.Transform(Vector3.UnitZ, look) * Distance;
        wall.Transform.Position = new Vector3(0, centreY, 1.4f);
        float firstVisible = (Scroll - MaxToyHeight - Air) / RowHeight - 1, lastVisible = (Scroll + height) / RowHeight + 1;
        while (boards.Count < Rows) boards.Add(Shape($"Board {boards.Count}", Primitives.Box(new Vector3(1, 1, 1)), Wood));
        for (int r = 0; r < boards.Count; r++)
        {
            bool seen = r < Rows && r >= firstVisible && r <= lastVisible;
            boards[r].SetActive(seen);
            boards[r].Transform.Position = new Vector3(0, -r * RowHeight - 0.08f, 0.15f);
            boards[r].Transform.LocalScale = new Vector3(Columns * SlotWidth + 0.3f, 0.16f, 1.6f);
        }
        for (int i = 0; i < slots.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            slots[i].SetActive(row >= firstVisible && row <= lastVisible);
            slots[i].Transform.Position = new Vector3((col - (Columns - 1) / 2f) * SlotWidth, -row * RowHeight, 0);
        }
        laidOut = (aspect, Scroll);
        Version++;
    }

    /// <summary>The keepsake whose place on the shelf a screen point falls in, or -1.</summary>
    public int SlotAt(Vector2 screenPx)
    {
        var ray = camera.ScreenPointToRay(screenPx);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return -1;
        float t = -ray.Origin.Z / ray.Direction.Z;
        var hit = ray.Origin + ray.Direction * t;
        int row = (int)MathF.Floor(-hit.Y / RowHeight + 1);
        float xs = hit.X / SlotWidth + (Columns - 1) / 2f;
        int col = (int)MathF.Round(xs);
        if (row < 0 || col < 0 || col >= Columns || MathF.Abs(xs - col) > 0.5f) return -1;
        int index = row * Columns + col;
        return index < slots.Count ? index : -1;
    }

    private SceneObject Shape(string name, Mesh mesh, Material material)
    {
        var o = Scene.CreateObject(name);
        o.AddComponent<MeshHolder>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
