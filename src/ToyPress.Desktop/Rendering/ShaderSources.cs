namespace ToyPress.Desktop.Rendering;

/// <summary>GLSL of the scene shaders: Lambert with ambient, directional and spot lights, in engine world space.</summary>
public static class ShaderSources
{
    public const int MaxDirectionalLights = 4;
    public const int MaxSpotLights = 4;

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

    // The bottom row of an affine instance matrix is free: it carries the instance's tint.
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

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragTint;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform int lit;
        uniform int useVertexColor;
        uniform int useTexture;
        uniform vec2 textureOffset;
        uniform vec2 textureScale;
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
            vec4 base = colDiffuse * fragTint;
            if (useVertexColor == 1) base *= fragColor;
            if (useTexture == 1) base *= texture(texture0, fragTexCoord * textureScale + textureOffset);
            if (lit == 0)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < directionalCount; i++)
                light += directionalColor[i] * max(dot(n, -directionalDirection[i]), 0.0);
            for (int i = 0; i < spotCount; i++)
            {
                vec3 toLight = spotPosition[i] - fragPosition;
                float d = length(toLight);
                vec3 l = toLight / max(d, 1e-5);
                float cone = smoothstep(spotCosOuter[i], spotCosInner[i], dot(-l, spotDirection[i]));
                float fall = clamp(1.0 - d / spotRange[i], 0.0, 1.0);
                light += spotColor[i] * max(dot(n, l), 0.0) * cone * fall * fall;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;
}
