namespace ToyPress.Desktop.Rendering;

/// <summary>
/// GLSL of the grain impostors: a square of two triangles turned to face the eye, shaded in the fragment
/// shader as the sphere it stands for (the sphere's normal at each pixel, the scene's lights, a small
/// highlight, a darker rim where the grain turns away). Depth is the sphere's centre plane's, so the
/// rasteriser can still reject hidden pixels before shading them.
/// </summary>
public static class GrainShaderSources
{
    // One grain's data rides in a matrix (an instance attribute, or matModel when drawn one by one),
    // worked out once per grain on the CPU rather than for each of its four corners here: column 0 the
    // square's half side along its right, column 1 along its up, column 2 the unit direction to the eye,
    // column 3 the centre and the radius; the tint in the bottom row of the first three columns.
    private const string VertexBody = """
        in vec3 vertexPosition;
        uniform mat4 viewProjection;
        out vec2 fragCorner;
        flat out vec3 fragCentre;
        flat out float fragRadius;
        flat out vec3 fragTint;
        flat out vec3 fragRight;
        flat out vec3 fragUp;
        flat out vec3 fragToEye;
        void main()
        {
            vec3 centre = grain[3].xyz;
            float radius = grain[3][3];
            float reach = length(grain[0].xyz);
            vec3 world = centre + vertexPosition.x * grain[0].xyz + vertexPosition.y * grain[1].xyz;
            fragCorner = vertexPosition.xy * (reach / radius);
            fragCentre = centre;
            fragRadius = radius;
            fragTint = vec3(grain[0][3], grain[1][3], grain[2][3]);
            fragRight = grain[0].xyz / reach;
            fragUp = grain[1].xyz / reach;
            fragToEye = grain[2].xyz;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    public const string InstancedVertex = "#version 330\nin mat4 instanceTransform;\n#define grain instanceTransform\n" + VertexBody;

    public const string SingleVertex = "#version 330\nuniform mat4 matModel;\n#define grain matModel\n" + VertexBody;

    public const string Fragment = """
        #version 330
        in vec2 fragCorner;
        flat in vec3 fragCentre;
        flat in float fragRadius;
        flat in vec3 fragTint;
        flat in vec3 fragRight;
        flat in vec3 fragUp;
        flat in vec3 fragToEye;
        uniform int lit;
        uniform vec3 ambient;
        uniform int directionalCount;
        uniform vec3 directionalDirection[4];
        uniform vec3 directionalColor[4];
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
            float q = dot(fragCorner, fragCorner);
            if (q > 1.0) discard;
            if (lit == 0)
            {
                finalColor = vec4(fragTint, 1.0);
                return;
            }
            // The sphere's normal under this pixel (the grain is small: seen along the ray to its centre).
            vec3 n = fragCorner.x * fragRight + fragCorner.y * fragUp + sqrt(1.0 - q) * fragToEye;
            vec3 position = fragCentre + n * fragRadius;
            vec3 light = ambient;
            float shine = 0.0;
            for (int i = 0; i < directionalCount; i++)
            {
                vec3 l = -directionalDirection[i];
                float diffuse = max(dot(n, l), 0.0);
                light += directionalColor[i] * diffuse;
                vec3 h = normalize(l + fragToEye);
                shine += (diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) : 0.0) * length(directionalColor[i]);
            }
            for (int i = 0; i < spotCount; i++)
            {
                vec3 toLight = spotPosition[i] - position;
                float d = length(toLight);
                vec3 l = toLight / max(d, 1e-5);
                float cone = smoothstep(spotCosOuter[i], spotCosInner[i], dot(-l, spotDirection[i]));
                float fall = clamp(1.0 - d / spotRange[i], 0.0, 1.0);
                light += spotColor[i] * max(dot(n, l), 0.0) * cone * fall * fall;
            }
            // Darker where the grain turns away: it separates touching grains and softens the hard edge.
            float rim = mix(0.72, 1.0, smoothstep(1.0, 0.55, q));
            finalColor = vec4(fragTint * light * rim + vec3(0.22 * shine), 1.0);
        }
        """;
}
