namespace ToyPress.Desktop.Rendering;

/// <summary>
/// GLSL of the grain impostors: a point sprite (or, where a point cannot show the whole grain, a square of two
/// triangles turned to face the eye) built in the vertex shader from the grain's centre and radius, and shaded
/// in the fragment shader as the sphere it stands for: the ray through each pixel meets the sphere, and its
/// normal there takes the scene's lights, a small highlight, and a darker rim where the grain turns away.
/// Depth is the sprite's (the centre's) or the square's (in the plane through the centre), so the rasteriser
/// can still reject hidden pixels before shading them.
/// </summary>
public static class GrainShaderSources
{
    /// <summary>Attribute locations: the square's corner (−1..1), the grain's centre and radius, its colour.</summary>
    public const int CornerAttribute = 0, SphereAttribute = 1, ColorAttribute = 2;

    // What the fragment shader gets: from the grain's centre to the eye, and the radius; the colour.
    private const string VertexBody = """
        uniform mat4 viewProjection;
        uniform vec3 eye;
        uniform vec3 eyeUp;
        uniform vec3 eyeForward;
        uniform float focalPixels;
        flat out vec4 fragSphere;
        flat out vec3 fragTint;
        void square(vec2 corner, vec4 sphere, vec3 tint)
        {
            vec3 centre = sphere.xyz;
            float radius = sphere.w;
            vec3 toEye = eye - centre;
            float distance = max(length(toEye), 1e-4);
            toEye /= distance;
            vec3 side = cross(eyeUp, toEye);
            // Looking straight along the camera's up axis: any side will do.
            if (dot(side, side) < 1e-8) side = cross(vec3(1.0, 0.0, 0.0), toEye);
            vec3 right = normalize(side);
            vec3 up = cross(toEye, right);
            // Half the side of the square in the centre's plane that holds the sphere's outline seen from this close,
            // and half a pixel more: the outline touches the square's edges, and pixels there must not fall outside.
            float reach = radius / sqrt(max(1.0 - radius * radius / (distance * distance), 1e-4)) + 0.5 * distance / focalPixels;
            vec3 world = centre + reach * (corner.x * right + corner.y * up);
            fragSphere = vec4(eye - centre, radius);
            fragTint = tint;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        // A point sprite at the centre, wide enough for the outline: the sphere is seen at the angle t off the
        // view axis and spans the angle a either side of it, so its outline reaches f (tan(t + a) - tan t)
        // pixels out on the far side (as GrainView.Outline works it out).
        void point(vec4 sphere, vec3 tint)
        {
            vec3 toCentre = sphere.xyz - eye;
            float distance = length(toCentre);
            float radius = sphere.w;
            float c = clamp(dot(toCentre, eyeForward) / distance, 1e-3, 1.0);
            float tan2 = (1.0 - c * c) / (c * c);
            float tanA = radius / sqrt(max(distance * distance - radius * radius, 1e-8));
            float extent = focalPixels * tanA * (1.0 + tan2) / max(1.0 - sqrt(tan2) * tanA, 1e-3);
            // GL covers the pixels whose centres lie in the square; a pixel more, as the outline touches its sides and
            // the rasteriser snaps them (GrainView.PointMargin).
            gl_PointSize = 2.0 * extent + 1.0;
            fragSphere = vec4(-toCentre, radius);
            fragTint = tint;
            gl_Position = viewProjection * vec4(sphere.xyz, 1.0);
        }
        """;

    private const string GrainAttributes = """

        layout(location = 1) in vec4 grainSphere;
        layout(location = 2) in vec4 grainColor;
        """;

    /// <summary>A point sprite per grain, all in one call.</summary>
    public const string PointVertex = "#version 330\n" + VertexBody + GrainAttributes + """

        void main() { point(grainSphere, grainColor.rgb); }
        """;

    /// <summary>Every grain's four corners in one vertex buffer (each carrying the grain's numbers), all in one call.</summary>
    public const string SquareVertex = "#version 330\n" + VertexBody + GrainAttributes + """

        const vec2 corners[4] = vec2[4](vec2(-1.0, -1.0), vec2(1.0, -1.0), vec2(1.0, 1.0), vec2(-1.0, 1.0));
        void main() { square(corners[gl_VertexID & 3], grainSphere, grainColor.rgb); }
        """;

    // One grain per draw call: its centre and radius, then its colour, in a uniform.
    private const string GrainUniform = """

        uniform vec4 grain[2];
        """;

    /// <summary>One point sprite per draw call.</summary>
    public const string SinglePointVertex = "#version 330\n" + VertexBody + GrainUniform + """

        void main() { point(grain[0], grain[1].rgb); }
        """;

    /// <summary>One square per draw call, its corners from a vertex buffer of four.</summary>
    public const string SingleSquareVertex = "#version 330\n" + VertexBody + GrainUniform + """

        layout(location = 0) in vec2 corner;
        void main() { square(corner, grain[0], grain[1].rgb); }
        """;

    /// <summary>
    /// No work per pixel at all, each grain a flat square: for the benchmark only, to show what the rasteriser's setup
    /// of the primitives costs on its own (the uniforms the drawer sets for <see cref="Fragment"/> go nowhere here).
    /// </summary>
    public const string FlatFragment = """
        #version 330
        flat in vec4 fragSphere;
        flat in vec3 fragTint;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragTint, 1.0); }
        """;

    public const string Fragment = """
        #version 330
        flat in vec4 fragSphere;
        flat in vec3 fragTint;
        uniform vec3 eye;
        // The direction from the eye through a pixel, from its window coordinates.
        uniform vec3 rayOrigin;
        uniform vec3 rayStepX;
        uniform vec3 rayStepY;
        uniform int lit;
        uniform vec3 ambient;
        uniform int directionalCount;
        uniform vec3 directionalDirection[4];
        uniform vec3 directionalColor[4];
        // How bright each directional light's highlight is (the length of its colour).
        uniform float directionalShine[4];
        uniform int spotCount;
        uniform vec3 spotPosition[4];
        uniform vec3 spotDirection[4];
        uniform vec3 spotColor[4];
        uniform float spotRange[4];
        uniform float spotCosOuter[4];
        uniform float spotCosInner[4];
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(rayOrigin + gl_FragCoord.x * rayStepX + gl_FragCoord.y * rayStepY);
            vec3 fromCentre = fragSphere.xyz;
            float along = dot(fromCentre, dir);
            // How far the ray passes from the centre, squared, against the radius squared: outside the outline, nothing.
            vec3 miss = fromCentre - along * dir;
            float r2 = fragSphere.w * fragSphere.w;
            float h = r2 - dot(miss, miss);
            if (h <= 0.0) discard;
            if (lit == 0)
            {
                finalColor = vec4(fragTint, 1.0);
                return;
            }
            float t = along + sqrt(h);
            vec3 n = (fromCentre - t * dir) / fragSphere.w;
            vec3 toEye = -dir;
            vec3 light = ambient;
            float shine = 0.0;
            for (int i = 0; i < directionalCount; i++)
            {
                vec3 l = -directionalDirection[i];
                float diffuse = max(dot(n, l), 0.0);
                light += directionalColor[i] * diffuse;
                // x to the 40th: a handful of products instead of pow's logarithm and exponential.
                float x = diffuse > 0.0 ? max(dot(n, normalize(l + toEye)), 0.0) : 0.0;
                float x2 = x * x, x4 = x2 * x2, x8 = x4 * x4, x32 = x8 * x8 * x8 * x8;
                shine += x32 * x8 * directionalShine[i];
            }
            if (spotCount > 0)
            {
                vec3 position = eye - t * dir;
                for (int i = 0; i < spotCount; i++)
                {
                    vec3 toLight = spotPosition[i] - position;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 1e-5);
                    float cone = smoothstep(spotCosOuter[i], spotCosInner[i], dot(-l, spotDirection[i]));
                    float fall = clamp(1.0 - d / spotRange[i], 0.0, 1.0);
                    light += spotColor[i] * max(dot(n, l), 0.0) * cone * fall * fall;
                }
            }
            // Darker where the grain turns away (q: 0 in the middle of the outline, 1 at its edge): it separates
            // touching grains and softens the hard edge.
            float q = 1.0 - h / r2;
            float rim = mix(0.72, 1.0, smoothstep(1.0, 0.55, q));
            finalColor = vec4(fragTint * light * rim + vec3(0.22 * shine), 1.0);
        }
        """;
}
