/*
 * Compiles a scene shader, looks up its uniform locations once, and then feeds it lights and
 * surface settings for the draws that follow. Two routes carry the data: plain values go straight
 * to the GL program through the stored locations, while tint, texture and shadow map go into the
 * slots of Material, which raylib reads when a mesh is drawn. A caller sends the lights with
 * SetLights, then calls SetShine and SetSurface ahead of the draws they apply to, as the settings
 * stay until replaced.
 */
using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Window;

namespace ToyPress.Desktop.Rendering;

/// <summary>One compiled scene shader (plain or instanced) and its uniform locations.</summary>
public sealed class LitShader : IDisposable
{
    private readonly int lit, useVertexColor, useTexture, textureOffset, textureScale;
    private readonly int skyColor, groundColor, fillDirection, fillColor, viewPosition, shininess, specular;
    private readonly int grain, ripple, time;
    private readonly int shadowOn, lightViewProjection, shadowTexel;
    private readonly LightUniforms lightArrays;
    /// <summary>
    /// Last values sent, null until the first call so that one always sends. Uniforms persist in
    /// the GL program, so skipping equal values holds only while these uniforms are set nowhere
    /// else.
    /// </summary>
    private (int Lit, int VertexColor, int Texture, Vector2 Offset, Vector2 Scale)? lastFlags;
    private (float Shininess, float Specular, float Grain, float Ripple)? lastShine;

    /// <summary>
    /// Needs an open window, as it compiles on the GL context. Both variants share the fragment
    /// shader and differ in the vertex source and in where the model matrix comes from.
    /// </summary>
    public LitShader(bool instanced)
    {
        // The result is dropped on purpose: messages left from earlier work would otherwise turn
        // up in the exception below.
        NativeLog.TakeRecent();
        var shader = Raylib.LoadShaderFromMemory(instanced ? ShaderSources.InstancedVertex : ShaderSources.Vertex,
            ShaderSources.Fragment);
        // A link failure silently hands back the default shader, so check for that too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new ShaderLoadException("scene shader did not compile: " + string.Join(" | ", NativeLog.TakeRecent()));
        if (instanced)
        {
            unsafe
            {
                // raylib's instanced draw takes the per-instance matrices through this slot, so it
                // must hold an attribute's location, not a uniform's. Locs points to native
                // memory, so copies of the struct made later see the change too.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
        }
        Shader = shader;
        // A name the linked program does not use gives -1, and GL ignores values sent there.
        lit = Raylib.GetShaderLocation(shader, "lit");
        useVertexColor = Raylib.GetShaderLocation(shader, "useVertexColor");
        useTexture = Raylib.GetShaderLocation(shader, "useTexture");
        textureOffset = Raylib.GetShaderLocation(shader, "textureOffset");
        textureScale = Raylib.GetShaderLocation(shader, "textureScale");
        skyColor = Raylib.GetShaderLocation(shader, "skyColor");
        groundColor = Raylib.GetShaderLocation(shader, "groundColor");
        fillDirection = Raylib.GetShaderLocation(shader, "fillDirection");
        fillColor = Raylib.GetShaderLocation(shader, "fillColor");
        viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        shininess = Raylib.GetShaderLocation(shader, "shininess");
        specular = Raylib.GetShaderLocation(shader, "specular");
        grain = Raylib.GetShaderLocation(shader, "grain");
        ripple = Raylib.GetShaderLocation(shader, "ripple");
        time = Raylib.GetShaderLocation(shader, "time");
        shadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
        shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        lightArrays = new LightUniforms(shader);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// raylib's own white 1x1 texture, put in the albedo slot for untextured surfaces so that no
    /// earlier draw's texture stays there.
    /// </summary>
    private readonly Texture2D defaultTexture = new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>A material carrying this shader; callers set its albedo colour and texture per draw.</summary>
    public Material Material;

    /// <summary>
    /// Nothing is cached here: every call sends the values again.
    /// </summary>
    public void SetLights(LightSetup lights)
    {
        var sh = Shader;
        Raylib.SetShaderValue(sh, skyColor, lights.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, groundColor, lights.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, fillDirection, lights.FillDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, fillColor, lights.FillColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, viewPosition, lights.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, time, lights.Time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, shadowOn, lights.Shadow is null ? 0 : 1, ShaderUniformDataType.Int);
        unsafe
        {
            // Bound by raylib with each draw, as the material's second map (the shader's texture1).
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = lights.Shadow?.Texture ?? default;
        }
        if (lights.Shadow is { } shadow)
        {
            // System.Numerics keeps translation in the bottom row (M41 to M43), raylib in the last
            // column; transposing turns one into the other. Without a shadow this and the texel
            // size keep their old values, and shadowOn is 0.
            Raylib.SetShaderValueMatrix(sh, lightViewProjection, Matrix4x4.Transpose(shadow.ViewProjection));
            Raylib.SetShaderValue(sh, shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        }
        lightArrays.Send(lights);
    }

    /// <summary>Per-draw switches; uniforms are only sent when they change.</summary>
    public void SetSurface(bool isLit, bool vertexColors, Texture2D? texture, Vector2 offset, Color tint)
        => SetSurface(isLit, vertexColors, texture, offset, Vector2.One, tint);

    /// <summary>
    /// The highlights of the surfaces drawn next: how tight (the material's shininess) and how bright; and their
    /// detail: a grain in colour and light, a liquid's ripple of the highlight.
    /// </summary>
    public void SetShine(float shine, float strength, float grainAmount = 0f, float rippleAmount = 0f)
    {
        var values = (shine, strength, grainAmount, rippleAmount);
        if (lastShine == values) return;
        lastShine = values;
        // The comparison above uses the raw value, the shader gets at least 1: a shine of 0 is
        // sent as 1.
        Raylib.SetShaderValue(Shader, shininess, Math.Max(shine, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, specular, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, grain, grainAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, ripple, rippleAmount, ShaderUniformDataType.Float);
    }

    public void SetSurface(bool isLit, bool vertexColors, Texture2D? texture, Vector2 offset, Vector2 scale, Color tint)
    {
        // Only the texture's presence counts here: going from one texture to another sends no
        // uniform, yet the material below still gets the new one. Tint is left out for the same
        // reason.
        var flags = (isLit ? 1 : 0, vertexColors ? 1 : 0, texture is null ? 0 : 1, offset, scale);
        if (lastFlags != flags)
        {
            lastFlags = flags;
            Raylib.SetShaderValue(Shader, lit, flags.Item1, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, useVertexColor, flags.Item2, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, useTexture, flags.Item3, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, textureOffset, offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, textureScale, scale, ShaderUniformDataType.Vec2);
        }
        unsafe
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? defaultTexture;
        }
    }

    public void Dispose()
    {
        // The material's shader is ours; the material's default texture belongs to raylib.
        Raylib.UnloadShader(Shader);
        unsafe
        {
            // Only the map array is freed, with raylib's allocator, which made it. UnloadMaterial
            // would also unload the textures in its slots, such as the shadow map, which belong to
            // others.
            Raylib.MemFree(Material.Maps);
        }
    }
}
