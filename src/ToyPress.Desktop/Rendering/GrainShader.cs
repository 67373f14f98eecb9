using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Rendering;

/// <summary>The grain impostor shader (one of <see cref="GrainShaderSources"/>' vertex shaders) and its uniforms.</summary>
public sealed class GrainShader : IDisposable
{
    private readonly int viewProjection, eye, eyeUp, eyeForward, focalPixels, rayOrigin, rayStepX, rayStepY, lit, ambient;
    private readonly int directionalCount, directionalDirection, directionalColor, directionalShine;
    private readonly int spotCount, spotPosition, spotDirection, spotColor, spotRange, spotCosOuter, spotCosInner;
    private readonly Vector3[] dirDirections = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] dirColors = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly float[] dirShines = new float[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] spotPositions = new Vector3[ShaderSources.MaxSpotLights];
    private readonly Vector3[] spotDirections = new Vector3[ShaderSources.MaxSpotLights];
    private readonly Vector3[] spotColors = new Vector3[ShaderSources.MaxSpotLights];
    private readonly float[] spotRanges = new float[ShaderSources.MaxSpotLights];
    private readonly float[] spotOuters = new float[ShaderSources.MaxSpotLights];
    private readonly float[] spotInners = new float[ShaderSources.MaxSpotLights];
    private int lastLit = -1;

    public GrainShader(string vertexSource)
    {
        NativeLog.TakeRecent();
        var shader = Raylib.LoadShaderFromMemory(vertexSource, GrainShaderSources.Fragment);
        // A link failure silently hands back the default shader, so check for that too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new ShaderLoadException("grain shader did not compile: " + string.Join(" | ", NativeLog.TakeRecent()));
        Shader = shader;
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        eye = Raylib.GetShaderLocation(shader, "eye");
        eyeUp = Raylib.GetShaderLocation(shader, "eyeUp");
        eyeForward = Raylib.GetShaderLocation(shader, "eyeForward");
        focalPixels = Raylib.GetShaderLocation(shader, "focalPixels");
        rayOrigin = Raylib.GetShaderLocation(shader, "rayOrigin");
        rayStepX = Raylib.GetShaderLocation(shader, "rayStepX");
        rayStepY = Raylib.GetShaderLocation(shader, "rayStepY");
        GrainLocation = Raylib.GetShaderLocation(shader, "grain");
        lit = Raylib.GetShaderLocation(shader, "lit");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        directionalCount = Raylib.GetShaderLocation(shader, "directionalCount");
        directionalDirection = Raylib.GetShaderLocation(shader, "directionalDirection");
        directionalColor = Raylib.GetShaderLocation(shader, "directionalColor");
        directionalShine = Raylib.GetShaderLocation(shader, "directionalShine");
        spotCount = Raylib.GetShaderLocation(shader, "spotCount");
        spotPosition = Raylib.GetShaderLocation(shader, "spotPosition");
        spotDirection = Raylib.GetShaderLocation(shader, "spotDirection");
        spotColor = Raylib.GetShaderLocation(shader, "spotColor");
        spotRange = Raylib.GetShaderLocation(shader, "spotRange");
        spotCosOuter = Raylib.GetShaderLocation(shader, "spotCosOuter");
        spotCosInner = Raylib.GetShaderLocation(shader, "spotCosInner");
    }

    public Shader Shader { get; }

    /// <summary>The one-grain-per-draw shader's uniform holding the grain (−1 in the others).</summary>
    public int GrainLocation { get; }

    /// <summary>The camera of this frame (see <see cref="GrainView"/>).</summary>
    public void SetView(in GrainView v)
    {
        // Column-vector layout for GLSL, as raylib takes its matrices.
        Raylib.SetShaderValueMatrix(Shader, viewProjection, Matrix4x4.Transpose(v.ViewProjection));
        Raylib.SetShaderValue(Shader, eye, v.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, eyeUp, v.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, eyeForward, v.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, focalPixels, v.FocalPixels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, rayOrigin, v.RayOrigin, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, rayStepX, v.RayStepX, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, rayStepY, v.RayStepY, ShaderUniformDataType.Vec3);
    }

    public void SetLights(LightSetup lights)
    {
        int dn = Math.Min(lights.Directional.Count, ShaderSources.MaxDirectionalLights);
        for (int i = 0; i < dn; i++)
        {
            (dirDirections[i], dirColors[i]) = lights.Directional[i];
            dirShines[i] = dirColors[i].Length();
        }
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
        Raylib.SetShaderValueV(sh, directionalShine, dirShines, ShaderUniformDataType.Float, dirShines.Length);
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

    public void Dispose() => Raylib.UnloadShader(Shader);
}
