/*
 * Compiles and links one grain vertex shader with a fragment shader, looks up the uniforms once,
 * and sends them values as they change. The drawer calls SetView and SetLights at the start of a
 * frame on the pair of shaders its path uses, then SetLit before each group's draw. GL keeps
 * uniform values in the program between draws, so a value sent once holds until it is sent again.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Rendering;

/// <summary>The grain impostor shader (one of <see cref="GrainShaderSources"/>' vertex shaders) and its uniforms.</summary>
public sealed class GrainShader : IDisposable
{
    /// <summary>
    /// A uniform the linked program lacks has location −1, and GL ignores writes to it; so the flat
    /// fragment shader, with no rays or lights, takes the same calls.
    /// </summary>
    private readonly int viewProjection, eye, eyeUp, eyeForward, focalPixels, rayOrigin, rayStepX, rayStepY, lit, ambient;
    private readonly LightUniforms lightArrays;
    /// <summary>
    /// The value last sent to lit; −1 matches neither 0 nor 1, so the first SetLit always sends.
    /// </summary>
    private int lastLit = -1;

    public GrainShader(string vertexSource) : this(vertexSource, GrainShaderSources.Fragment)
    {
    }

    public GrainShader(string vertexSource, string fragmentSource)
    {
        // Taken and dropped before the load, so that the exception below quotes messages from this
        // shader's compilation.
        NativeLog.TakeRecent();
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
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
        lightArrays = new LightUniforms(shader);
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
        // Turns pixels into world units at a distance: with 500 here, half a pixel at distance 10
        // is 0.5 × 10 / 500 = 0.01.
        Raylib.SetShaderValue(Shader, focalPixels, v.FocalPixels, ShaderUniformDataType.Float);
        // The fragment shader adds the steps times gl_FragCoord to the origin, so all three must
        // come from the same view.
        Raylib.SetShaderValue(Shader, rayOrigin, v.RayOrigin, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, rayStepX, v.RayStepX, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, rayStepY, v.RayStepY, ShaderUniformDataType.Vec3);
    }

    public void SetLights(LightSetup lights)
    {
        Raylib.SetShaderValue(Shader, ambient, lights.Ambient, ShaderUniformDataType.Vec3);
        lightArrays.Send(lights);
    }

    public void SetLit(bool isLit)
    {
        int value = isLit ? 1 : 0;
        // Holds only while lit is written nowhere else, or the remembered value would go stale.
        if (value == lastLit) return;
        lastLit = value;
        Raylib.SetShaderValue(Shader, lit, value, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Needs the GL context, so it must run before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
