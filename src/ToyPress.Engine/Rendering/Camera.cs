using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis (+Z), up along +Y, right along +X.
///
/// Matrices are System.Numerics row-vector matrices: clip = Vector4.Transform(new Vector4(world, 1),
/// ViewMatrix * ProjectionMatrix(aspect)). View space keeps the world's handedness (x right, y up,
/// z forward = depth), and clip space is the usual one of GL: w = depth, z/w from -1 at the near
/// plane to 1 at the far plane, y up. No axis is mirrored, so a raylib/GL host can use these
/// matrices unchanged: hand it Matrix4x4.Transpose(m) (its column-vector layout) for projection and
/// model-view; and because a triangle that runs clockwise in the world also runs clockwise on screen,
/// upload every triangle with its last two indices swapped (GL's front faces are counter-clockwise).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// The portrait window the levels are framed for (9:16). A wider window shows more table at the
    /// sides; a narrower one sees the vertical view widened so this shape's width stays in view.
    /// </summary>
    public const float FramedAspect = 9f / 16f;

    /// <summary>Vertical field of view in a window of <see cref="FramedAspect"/> or wider, degrees.</summary>
    [LevelData, LevelRange(1, 179)] public float fieldOfView = 60f;
    [LevelData, LevelRange(0.001, LevelRangeAttribute.World)] public float nearClipPlane = 0.3f;
    [LevelData, LevelRange(0.001, LevelRangeAttribute.World)] public float farClipPlane = 1000f;
    /// <summary>The background is a vertical gradient from the top colour to the bottom colour.</summary>
    [LevelData] public ColorRgba backgroundTop = new(0.80f, 0.89f, 1.00f, 1f);
    [LevelData] public ColorRgba backgroundBottom = new(1.00f, 0.95f, 0.88f, 1f);

    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    public ColorRgba BackgroundTop { get => backgroundTop; set => backgroundTop = value; }

    public ColorRgba BackgroundBottom { get => backgroundBottom; set => backgroundBottom = value; }

    /// <summary>The first enabled camera, in creation order, on an active object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var scene = Scene.Current;
            if (scene is null) return null;
            // By index: the host asks every frame, and the list's enumerator would be boxed.
            var all = scene.Components;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is Camera cam && !cam.IsDestroyed && cam.Enabled && cam.SceneObject.ActiveInHierarchy
                    && cam.CompareTag(MainCameraTag))
                    return cam;
            return null;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>World to view space: undoes the camera's position and rotation (its scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>View to clip space for a viewport of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "aspect must be positive");
        var (near, far) = ClipPlanes();
        float ys = YScale(aspect);
        float xs = ys / aspect;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ViewProjectionMatrix(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>The ray from the near plane through a screen pixel (origin top-left) of the screen.</summary>
    public Ray ScreenPointToRay(Vector2 screenPx) => ScreenPointToRay(screenPx, Screen.Width, Screen.Height);

    public Ray ScreenPointToRay(Vector2 screenPx, float viewportWidth, float viewportHeight)
    {
        var local = ViewDirection(screenPx, viewportWidth, viewportHeight);
        var (near, _) = ClipPlanes();
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * near, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>Pixel position (origin top-left) of a world point, and its depth along the view axis in Z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    public Vector3 WorldToScreenPoint(Vector3 world, float viewportWidth, float viewportHeight)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        if (MathF.Abs(view.Z) < 1e-12f) return new Vector3(float.NaN, float.NaN, 0);
        float aspect = viewportWidth / viewportHeight;
        float ys = YScale(aspect);
        float xs = ys / aspect;
        float ndcX = view.X * xs / view.Z;
        float ndcY = view.Y * ys / view.Z;
        return new Vector3((ndcX + 1) * 0.5f * viewportWidth, (1 - ndcY) * 0.5f * viewportHeight, view.Z);
    }

    /// <summary>The world point under a pixel at the given depth (Z of the argument) along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, Screen.Width, Screen.Height);

    public Vector3 ScreenToWorldPoint(Vector3 screen, float viewportWidth, float viewportHeight)
    {
        var local = ViewDirection(new Vector2(screen.X, screen.Y), viewportWidth, viewportHeight);
        return Transform.Position + Vector3.Transform(local * screen.Z, Transform.Rotation);
    }

    // The view-space direction through a pixel, scaled so its depth (z) is 1.
    private Vector3 ViewDirection(Vector2 px, float width, float height)
    {
        if (!(width > 0) || !(height > 0)) throw new ArgumentOutOfRangeException(nameof(width), "the viewport must have a positive size");
        float aspect = width / height;
        float ys = YScale(aspect);
        float xs = ys / aspect;
        float ndcX = 2f * px.X / width - 1f;
        float ndcY = 1f - 2f * px.Y / height;
        return new Vector3(ndcX / xs, ndcY / ys, 1f);
    }

    /// <summary>
    /// The vertical field of view drawn in a viewport of this width over height: the level's own from
    /// <see cref="FramedAspect"/> up, wider below it so the framed width still fits (the toy stays whole).
    /// </summary>
    public float VerticalFieldOfView(float aspect) => 2f * MathF.Atan(1f / YScale(aspect)) * Euler.Rad2Deg;

    // The one place the window's shape enters the projection: drawing, rays and screen points all come here.
    private float YScale(float aspect)
    {
        float fov = Math.Clamp(fieldOfView, 0.01f, 179.9f);
        float ys = 1f / MathF.Tan(fov * 0.5f * Euler.Deg2Rad);
        return aspect > 0 && aspect < FramedAspect ? ys * aspect / FramedAspect : ys;
    }

    // Bad level values must not produce a singular projection.
    private (float near, float far) ClipPlanes()
    {
        float near = nearClipPlane > 0 ? nearClipPlane : 0.01f;
        float far = farClipPlane > near ? farClipPlane : near + 1000f;
        return (near, far);
    }
}
