using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Rendering;

/// <summary>The grain impostor shader (instanced, or one grain per draw) and its uniforms.</summary>
public sealed class GrainShader : IDisposable
{
    private readonly int viewProjection, lit, ambient;
    private readonly int directionalCount, directionalDirection, directionalColor;
    private readonly int spotCount, spotPosition, spotDirection, spotColor, spotRange, spotCosOuter, spotCosInner;
    private readonly Vector3[] dirDirections = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] dirColors = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] spotPositions = new Vector3[ShaderSources.MaxSpotLights];
    private readonly Vector3[] spotDirections = new Vector3[ShaderSources.MaxSpotLights];
    private readonly Vector3[] spotColors = new Vector3[ShaderSources.MaxSpotLights];
    private readonly float[] spotRanges = new float[ShaderSources.MaxSpotLights];
    private readonly float[] spotOuters = new float[ShaderSources.MaxSpotLights];
    private readonly float[] spotInners = new float[ShaderSources.MaxSpotLights];
    private int lastLit = -1;

    public GrainShader(bool instanced)
    {
        NativeLog.TakeRecent();
        var shader = Raylib.LoadShaderFromMemory(instanced ? GrainShaderSources.InstancedVertex : GrainShaderSources.SingleVertex,
            GrainShaderSources.Fragment);
        // A link failure silently hands back the default shader, so check for that too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new ShaderLoadException("grain shader did not compile: " + string.Join(" | ", NativeLog.TakeRecent()));
        if (instanced)
        {
            unsafe
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
        }
        Shader = shader;
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        lit = Raylib.GetShaderLocation(shader, "lit");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        directionalCount = Raylib.GetShaderLocation(shader, "directionalCount");
        directionalDirection = Raylib.GetShaderLocation(shader, "directionalDirection");
        directionalColor = Raylib.GetShaderLocation(shader, "directionalColor");
        spotCount = Raylib.GetShaderLocation(shader, "spotCount");
        spotPosition = Raylib.GetShaderLocation(shader, "spotPosition");
        spotDirection = Raylib.GetShaderLocation(shader, "spotDirection");
        spotColor = Raylib.GetShaderLocation(shader, "spotColor");
        spotRange = Raylib.GetShaderLocation(shader, "spotRange");
        spotCosOuter = Raylib.GetShaderLocation(shader, "spotCosOuter");
        spotCosInner = Raylib.GetShaderLocation(shader, "spotCosInner");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>A material carrying this shader, for raylib's draw calls.</summary>
    public Material Material;

    /// <summary>The camera of this frame: world to clip (row-vector matrices).</summary>
    public void SetView(Matrix4x4 view, Matrix4x4 projection)
    {
        // Column-vector layout for GLSL, as raylib takes its matrices.
        Raylib.SetShaderValueMatrix(Shader, viewProjection, Matrix4x4.Transpose(view * projection));
    }

    public void SetLights(LightSetup lights)
    {
        int dn = Math.Min(lights.Directional.Count, ShaderSources.MaxDirectionalLights);
        for (int i = 0; i < dn; i++) (dirDirections[i], dirColors[i]) = lights.Directional[i];
        int sn = Math.Min(lights.Spots.Count, ShaderSources.MaxSpotLights);
        for (int i = 0; i < sn; i++)
        {
            var s = lights.Spots[i];
            spotPositions[i] = s.Position;
            spotDirections[i] = s.Direction;
            spotColors[i] = s.Color;
            spotRanges[i] = Math.Max(s.Range, 1e-3f);
            spotOuters[i] = s.CosOuter;
            spotInners[i] = s.CosInner;
        }
        var sh = Shader;
        Raylib.SetShaderValue(sh, ambient, lights.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, directionalCount, dn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(sh, spotCount, sn, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(sh, directionalDirection, dirDirections, ShaderUniformDataType.Vec3, dirDirections.Length);
        Raylib.SetShaderValueV(sh, directionalColor, dirColors, ShaderUniformDataType.Vec3, dirColors.Length);
        Raylib.SetShaderValueV(sh, spotPosition, spotPositions, ShaderUniformDataType.Vec3, spotPositions.Length);
        Raylib.SetShaderValueV(sh, spotDirection, spotDirections, ShaderUniformDataType.Vec3, spotDirections.Length);
        Raylib.SetShaderValueV(sh, spotColor, spotColors, ShaderUniformDataType.Vec3, spotColors.Length);
        Raylib.SetShaderValueV(sh, spotRange, spotRanges, ShaderUniformDataType.Float, spotRanges.Length);
        Raylib.SetShaderValueV(sh, spotCosOuter, spotOuters, ShaderUniformDataType.Float, spotOuters.Length);
        Raylib.SetShaderValueV(sh, spotCosInner, spotInners, ShaderUniformDataType.Float, spotInners.Length);
    }

    public void SetLit(bool isLit)
    {
        int value = isLit ? 1 : 0;
        if (value == lastLit) return;
        lastLit = value;
        Raylib.SetShaderValue(Shader, lit, value, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        // The material's shader is ours; the material's default texture belongs to raylib.
        Raylib.UnloadShader(Shader);
        unsafe
        {
            Raylib.MemFree(Material.Maps);
        }
    }
}
