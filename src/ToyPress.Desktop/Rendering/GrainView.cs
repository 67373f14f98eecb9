using System.Numerics;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// The camera as the grain shaders take it: world to clip, the eye and its axes, the focal length in pixels,
/// and the ray through a pixel as an affine function of its window coordinates (GL's, origin bottom left).
/// Also says which grains a point sprite may draw: whole inside the viewport, beyond the near plane, no
/// larger than the driver's largest point.
/// </summary>
public readonly struct GrainView
{
    /// <summary>
    /// Pixels added to a point sprite's side beyond the outline's reach: GL covers the pixels whose centres lie in
    /// the square, and the outline touches its sides, so the rasteriser's snapping would cut pixels there (as the
    /// point shader adds).
    /// </summary>
    public const float PointMargin = 1f;

    public Matrix4x4 ViewProjection { get; init; }

    public Vector3 Eye { get; init; }

    public Vector3 Forward { get; init; }

    public Vector3 Up { get; init; }

    /// <summary>Pixels per unit of the image plane at distance 1 (the vertical scale of the projection).</summary>
    public float FocalPixels { get; init; }

    /// <summary>Direction from the eye through window pixel (x, y): <c>RayOrigin + x RayStepX + y RayStepY</c>.</summary>
    public Vector3 RayOrigin { get; init; }

    public Vector3 RayStepX { get; init; }

    public Vector3 RayStepY { get; init; }

    public float Near { get; init; }

    /// <summary>Left, bottom, width, height in window pixels.</summary>
    public (int X, int Y, int Width, int Height) Viewport { get; init; }

    /// <summary>The largest point sprite the driver draws, in pixels (0: none).</summary>
    public float MaxPointSize { get; init; }

    /// <summary>For a perspective projection of the engine camera's form (row-vector matrices).</summary>
    public static GrainView Create(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Vector3 forward, Vector3 up,
        (int X, int Y, int Width, int Height) viewport, float maxPointSize)
    {
        var viewProjection = view * projection;
        Matrix4x4.Invert(viewProjection, out var inverse);
        // Points of one depth (here halfway into the clip volume) lie on one plane in front of the eye, so their
        // directions from the eye are affine in the pixel's coordinates.
        Vector3 Direction(float x, float y)
        {
            var p = Vector4.Transform(new Vector4(x, y, 0, 1), inverse);
            return new Vector3(p.X, p.Y, p.Z) / p.W - eye;
        }
        var origin = Direction(-1, -1);
        float w = Math.Max(viewport.Width, 1), h = Math.Max(viewport.Height, 1);
        var stepX = (Direction(1, -1) - origin) / w;
        var stepY = (Direction(-1, 1) - origin) / h;
        // Window pixel x is ndc (2 (x - left) / width - 1): the pixel's centre is where GL samples it.
        origin -= viewport.X * stepX + viewport.Y * stepY;
        // The engine's projection: z' = z P33 + P43 with -1 at the near plane.
        float near = -projection.M43 / (projection.M33 + 1);
        return new GrainView
        {
            ViewProjection = viewProjection,
            Eye = eye,
            Forward = forward,
            Up = up,
            FocalPixels = projection.M22 * h * 0.5f,
            RayOrigin = origin,
            RayStepX = stepX,
            RayStepY = stepY,
            Near = near,
            Viewport = viewport,
            MaxPointSize = maxPointSize,
        };
    }

    /// <summary>
    /// How far a grain's outline reaches from its projected centre, in pixels, as the point shader works it out:
    /// the sphere seen at the angle t off the view axis spans the angle a either side, so the outline's far side
    /// lies f (tan(t + a) - tan t) out (every other side is nearer; half the point sprite's side), and its nearest
    /// side f (tan t - tan(t - a)) out, the sides across about f tan a / cos t, neither nearer than
    /// f tan a / (1 + tan t tan a) (all round, what the grain surely covers).
    /// </summary>
    internal (float Far, float Near) Outline(Vector3 centre, float radius)
    {
        var toCentre = centre - Eye;
        float distance = toCentre.Length();
        float c = Math.Clamp(Vector3.Dot(toCentre, Forward) / distance, 1e-3f, 1f);
        float tan2 = (1 - c * c) / (c * c);
        float tanT = MathF.Sqrt(tan2);
        float tanA = radius / MathF.Sqrt(MathF.Max(distance * distance - radius * radius, 1e-8f));
        return (FocalPixels * tanA * (1 + tan2) / MathF.Max(1 - tanT * tanA, 1e-3f), FocalPixels * tanA / (1 + tanT * tanA));
    }

    /// <summary>
    /// Whether a point sprite shows the whole grain: beyond the near plane, its square inside the viewport (GL
    /// drops a point whose centre leaves the view, and some drivers cut one at the edge), no larger than the
    /// driver's largest point. The others are drawn as squares of two triangles.
    /// </summary>
    public bool FitsPoint(Vector3 centre, float radius) => TryPoint(centre, radius, out _);

    /// <summary>As <see cref="FitsPoint"/>, and where the sprite lands when it does.</summary>
    public bool TryPoint(Vector3 centre, float radius, out GrainSprite sprite)
    {
        sprite = default;
        if (MaxPointSize <= 0) return false;
        var clip = Vector4.Transform(new Vector4(centre, 1), ViewProjection);
        if (!(clip.W - radius > Near)) return false;
        var (far, near) = Outline(centre, radius);
        float size = 2 * far + PointMargin;
        if (!(size <= MaxPointSize)) return false;
        float x = (clip.X / clip.W + 1) * 0.5f * Viewport.Width, y = (clip.Y / clip.W + 1) * 0.5f * Viewport.Height;
        float half = size * 0.5f;
        if (!(x - half >= 0 && y - half >= 0 && x + half <= Viewport.Width && y + half <= Viewport.Height)) return false;
        // What the grain surely covers: a pixel less than the outline's nearest reach, for the rasteriser's snapping.
        sprite = new GrainSprite(x, y, half, near - 1, clip.W);
        return true;
    }
}
