/*
 * Copies a frame's LightSetup into fixed-size arrays and uploads them to one shader. The
 * constructor looks the uniforms up by name once, so the shader must already be linked, and an
 * instance serves only the shader it was made with. Send overwrites the same arrays on each call
 * instead of allocating new ones. LitShader creates one for its own shader and calls Send at the
 * end of SetLights.
 */
using System.Numerics;
using Raylib_cs;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// The directional and spot light arrays a scene shader reads, with their locations in one shader, and the send of
/// a frame's lights to them. A shader without a uniform (the grains' per-light shine, say) gets −1 and ignores it.
/// </summary>
public sealed class LightUniforms
{
    private readonly Shader shader;
    private readonly int directionalCount, directionalDirection, directionalColor, directionalShine;
    private readonly int spotCount, spotPosition, spotDirection, spotColor, spotRange, spotCosOuter, spotCosInner;
    /// <summary>
    /// Sized by the limits in ShaderSources, not by the lights of a frame, because the uploads
    /// below send whole arrays; their length has to agree with the arrays the shader declares.
    /// </summary>
    private readonly Vector3[] dirDirections = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] dirColors = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly float[] dirShines = new float[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] spotPositions = new Vector3[ShaderSources.MaxSpotLights];
    private readonly Vector3[] spotDirections = new Vector3[ShaderSources.MaxSpotLights];
    private readonly Vector3[] spotColors = new Vector3[ShaderSources.MaxSpotLights];
    private readonly float[] spotRanges = new float[ShaderSources.MaxSpotLights];
    private readonly float[] spotOuters = new float[ShaderSources.MaxSpotLights];
    private readonly float[] spotInners = new float[ShaderSources.MaxSpotLights];

    public LightUniforms(Shader shader)
    {
        this.shader = shader;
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

    public void Send(LightSetup lights)
    {
        // Lights beyond the limit are dropped from the end of the list, so the order in which
        // LightSetup was filled decides which ones are shown.
        int dn = Math.Min(lights.Directional.Count, ShaderSources.MaxDirectionalLights);
        for (int i = 0; i < dn; i++)
        {
            (dirDirections[i], dirColors[i]) = lights.Directional[i];
            // One brightness per light, taken as the length of its colour vector: (0.6, 0.8, 0)
            // gives 1. Intensity is already multiplied into the colour, so it counts here too.
            dirShines[i] = dirColors[i].Length();
        }
        int sn = Math.Min(lights.Spots.Count, ShaderSources.MaxSpotLights);
        for (int i = 0; i < sn; i++)
        {
            var s = lights.Spots[i];
            spotPositions[i] = s.Position;
            spotDirections[i] = s.Direction;
            spotColors[i] = s.Color;
            // A range of zero or less goes up as 0.001, so the shader receives a positive number.
            spotRanges[i] = Math.Max(s.Range, 1e-3f);
            spotOuters[i] = s.CosOuter;
            spotInners[i] = s.CosInner;
        }
        var sh = shader;
        // Counts are sent even when they are 0: uniforms keep their values in the GL program, and
        // without this the lights of an earlier frame would still be counted. Array entries past
        // the count may hold old lights, and only the count tells them apart.
        Raylib.SetShaderValue(sh, directionalCount, dn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(sh, spotCount, sn, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(sh, directionalDirection, dirDirections, ShaderUniformDataType.Vec3, dirDirections.Length);
        Raylib.SetShaderValueV(sh, directionalColor, dirColors, ShaderUniformDataType.Vec3, dirColors.Length);
        // Skips the upload for a shader that has no such uniform, whose location is −1.
        if (directionalShine >= 0)
            Raylib.SetShaderValueV(sh, directionalShine, dirShines, ShaderUniformDataType.Float, dirShines.Length);
        Raylib.SetShaderValueV(sh, spotPosition, spotPositions, ShaderUniformDataType.Vec3, spotPositions.Length);
        Raylib.SetShaderValueV(sh, spotDirection, spotDirections, ShaderUniformDataType.Vec3, spotDirections.Length);
        Raylib.SetShaderValueV(sh, spotColor, spotColors, ShaderUniformDataType.Vec3, spotColors.Length);
        Raylib.SetShaderValueV(sh, spotRange, spotRanges, ShaderUniformDataType.Float, spotRanges.Length);
        Raylib.SetShaderValueV(sh, spotCosOuter, spotOuters, ShaderUniformDataType.Float, spotOuters.Length);
        Raylib.SetShaderValueV(sh, spotCosInner, spotInners, ShaderUniformDataType.Float, spotInners.Length);
    }
}
