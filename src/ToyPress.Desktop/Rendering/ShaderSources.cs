/*
 * Supplies GLSL text for drawing lit scene surfaces and for filling the depth map that shadows
 * them. Vertex and InstancedVertex write the same five outputs, so either can feed Fragment;
 * stages link by name and type, so a changed output must change in all three. Fragment builds a
 * base colour, returns it at once when lit is 0, and otherwise bends the normal for grain or
 * ripple before any light is summed, so highlights follow the bent surface. The depth pair must
 * run first in a frame, because Fragment's Shadow function compares against its result through
 * texture1 and lightViewProjection.
 */
namespace ToyPress.Desktop.Rendering;

/// <summary>
/// GLSL of the scene shaders, in engine world space: sky and ground ambient, directional and spot lights, a fill
/// light, highlights, the key light's shadow map; and the shadow map's own depth-only pair.
/// </summary>
public static class ShaderSources
{
    /// <summary>
    /// Fragment spells its array sizes as a literal 4, so changing this number means editing
    /// directionalDirection and directionalColor there too. Its loop trusts directionalCount, which
    /// must stay within 0 to 4, since reading past a uniform array is undefined. Slot 0 is special:
    /// it alone is multiplied by keyShadow and drives the ripple sheen, so the shadow-casting light
    /// must go first. Directions point the way the light travels and need unit length, because the
    /// shader negates them and uses the dot product with the normal directly as brightness.
    /// </summary>
    public const int MaxDirectionalLights = 4;
    /// <summary>
    /// Sizes the six spot arrays in Fragment, again written there as 4; one index describes one
    /// light across them all. spotCosInner must exceed spotCosOuter, as smoothstep is undefined
    /// otherwise, and spotRange must be above zero because distance is divided by it. Falloff is
    /// squared: at distance 5 with range 10, fall is 0.5 and the light arrives at 0.25 of its
    /// strength in the cone's centre. Overlapping lights can sum past 1, so the final shoulder
    /// compresses them: a brightest channel of 1.2 comes out at about 0.93.
    /// </summary>
    public const int MaxSpotLights = 4;

    /// <summary>
    /// Here mvp must already include the model matrix, as it is applied to the raw vertex position;
    /// InstancedVertex applies its mvp to a world position, so there it must not. The normal goes
    /// through matNormal with w 0, which drops translation, and Fragment normalises it again
    /// because interpolation between vertices shortens it. fragTint is set to white since Fragment
    /// multiplies by it on every path, while InstancedVertex fills it from the matrix's bottom row
    /// and then zeroes that row, so the tint cannot disturb the position's w.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragTint;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTint = vec4(1.0);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The bottom row of an affine instance matrix is free: it carries the instance's tint. The matrix takes whatever
    // attribute location the linker gives it (raylib reads it back): it cannot share one with the four vertex inputs
    // the plain shader reads from the same meshes.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragTint;
        out vec2 fragTexCoord;
        void main()
        {
            mat4 model = instanceTransform;
            fragTint = vec4(model[0][3], model[1][3], model[2][3], 1.0);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Rotation and uniform scale (what instanced objects use): mat3(model) keeps normals' directions,
            // and skipping the inverse matters: software GL shades vertices on one thread.
            fragNormal = mat3(model) * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    // Light: a sky/ground ambient, the level's lights (the first directional one casts the shadow map's shadow and
    // is the key light), a fill light from the other side, Blinn highlights with the material's shininess, then a
    // shoulder that keeps bright colours from clipping (it scales the whole colour, so hues stay as they are).
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragTint;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform int lit;
        uniform int useVertexColor;
        uniform int useTexture;
        uniform vec2 textureOffset;
        uniform vec2 textureScale;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fillDirection;
        uniform vec3 fillColor;
        uniform vec3 viewPosition;
        uniform float shininess;
        uniform float specular;
        uniform float grain;
        uniform float ripple;
        uniform float time;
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
        uniform int shadowOn;
        uniform mat4 lightViewProjection;
        uniform float shadowTexel;
        out vec4 finalColor;

        const vec2 disc[8] = vec2[](vec2(-0.613, 0.617), vec2(0.170, -0.040), vec2(-0.299, 0.791), vec2(0.645, 0.493),
                                    vec2(-0.651, -0.717), vec2(0.421, 0.027), vec2(-0.817, -0.271), vec2(0.977, -0.108));

        // 1 in the light, 0 in full shadow: eight taps spread over a few texels soften the edge.
        float Shadow(vec3 n, float facing)
        {
            vec4 p = lightViewProjection * vec4(fragPosition + n * 0.03, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            float z = c.z - mix(0.0035, 0.0012, clamp(facing, 0.0, 1.0));
            vec2 spread = vec2(shadowTexel * 2.5);
            float lit = 0.0;
            for (int i = 0; i < 8; i++) lit += z <= texture(texture1, c.xy + disc[i] * spread).r ? 0.125 : 0.0;
            bool outside = c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0;
            return outside ? 1.0 : lit;
        }

        float Hash(vec3 p)
        {
            p = fract(p * vec3(0.1031, 0.1030, 0.0973));
            p += dot(p, p.yxz + 33.33);
            return fract((p.x + p.y) * p.z);
        }

        // Software GL shades every pixel on the CPU: matte surfaces (specular 0) skip all view-dependent work.
        void main()
        {
            vec4 base = colDiffuse * fragTint;
            if (useVertexColor == 1) base *= fragColor;
            if (useTexture == 1) base *= texture(texture0, fragTexCoord * textureScale + textureOffset);
            if (lit == 0)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            // Grains about a pixel wide over a slow unevenness, in colour and a little in the normal, so sand reads
            // as sand at any distance; skipped outright on smooth surfaces.
            if (grain > 0.0)
            {
                vec3 cell = floor(fragPosition * 70.0);
                float fine = Hash(cell) - 0.5;
                float broad = sin(fragPosition.x * 5.3 + sin(fragPosition.z * 3.1)) * sin(fragPosition.z * 4.7 - fragPosition.x * 1.9);
                base.rgb *= 1.0 + grain * (0.55 * fine + 0.08 * broad);
                n = normalize(n + grain * 0.5 * vec3(Hash(cell + 17.0) - 0.5, 0.0, Hash(cell + 41.0) - 0.5));
            }
            // A liquid's slow swell: the normal leans with two crossing waves, so its highlight glides and trembles.
            if (ripple > 0.0)
            {
                vec3 q = fragPosition;
                float a = sin(q.x * 2.6 + q.z * 1.2 + time * 1.4) + 0.35 * sin(q.z * 5.5 - q.x * 1.5 - time * 2.1);
                float b = cos(q.z * 2.4 - q.x * 1.0 + time * 1.2) + 0.35 * cos(q.x * 5.0 + q.z * 2.0 + time * 1.9);
                n = normalize(n + ripple * 0.14 * vec3(a, 0.0, b));
            }
            vec3 light = mix(groundColor, skyColor, 0.5 + 0.5 * n.y) + fillColor * max(dot(n, -fillDirection), 0.0);
            vec3 shine = vec3(0.0);
            bool glossy = specular > 0.0;
            vec3 v = glossy ? normalize(viewPosition - fragPosition) : n;
            float norm = specular * (shininess + 8.0) / 24.0;
            // Outside the per-light loop, behind a test of a uniform only: software GL then skips it outright.
            float keyShadow = 1.0;
            if (shadowOn == 1 && directionalCount > 0) keyShadow = Shadow(n, dot(n, -directionalDirection[0]));
            for (int i = 0; i < directionalCount; i++)
            {
                vec3 l = -directionalDirection[i];
                float d = dot(n, l);
                if (d <= 0.0) continue;
                float s = i == 0 ? keyShadow : 1.0;
                light += directionalColor[i] * (d * s);
                if (glossy) shine += directionalColor[i] * (norm * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * s);
            }
            for (int i = 0; i < spotCount; i++)
            {
                vec3 toLight = spotPosition[i] - fragPosition;
                float dist = length(toLight);
                vec3 l = toLight / max(dist, 1e-5);
                float d = dot(n, l);
                if (d <= 0.0) continue;
                float cone = smoothstep(spotCosOuter[i], spotCosInner[i], dot(-l, spotDirection[i]));
                float fall = clamp(1.0 - dist / spotRange[i], 0.0, 1.0);
                float reach = cone * fall * fall;
                light += spotColor[i] * (d * reach);
                if (glossy) shine += spotColor[i] * (norm * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * reach);
            }
            if (ripple > 0.0 && directionalCount > 0)
            {
                // A wide sheen around the key light's highlight: the rippled normals draw it as moving bands.
                vec3 h = normalize(v - directionalDirection[0]);
                float sheen = pow(max(dot(n, h), 0.0), 16.0);
                shine += directionalColor[0] * (specular * 0.35 * sheen * keyShadow);
                // Where it faces away from the light the liquid darkens a little: depth in the colour.
                base.rgb *= 0.9 + 0.1 * sheen;
            }
            if (glossy)
            {
                // Glossy surfaces mirror the sky where they are seen at a slant.
                float f = 1.0 - max(dot(n, v), 0.0);
                f *= f;
                shine += skyColor * (specular * 0.6 * f * f);
            }
            vec3 c = base.rgb * light + shine;
            float top = max(max(c.r, c.g), c.b);
            if (top > 0.8)
            {
                float over = top - 0.8;
                c *= (0.8 + 0.2 * over / (over + 0.2)) / top;
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// For shadows to line up, mvp must place a vertex where lightViewProjection times its world
    /// position would, because Shadow repeats that projection per pixel. Shadow then maps -1..1 to
    /// 0..1, so a projected depth of 0.2 is compared as 0.6, less a bias that grows from 0.0012
    /// facing the light to 0.0035 edge-on, which keeps surfaces from shadowing themselves. No
    /// instanceTransform is read, so an object's placement has to come through mvp.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The white output carries no information: gl_FragDepth is not written, so the rasteriser's
    /// own depth is what gets stored. texture1 must therefore be the depth attachment; sampling
    /// this colour instead would read 1.0 at each tap and leave everything lit. Each of Shadow's
    /// eight taps adds 0.125, so six passing taps give 0.75 light. Neither alpha nor any texture is
    /// consulted here, so a see-through surface drawn with this pair casts as solid a shadow as an
    /// opaque one.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
