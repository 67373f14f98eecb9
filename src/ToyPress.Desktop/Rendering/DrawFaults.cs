using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Rendering;

namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Something that throws while a frame is drawn is reported once; the object to blame (the first renderer or
/// effect whose mesh or texture fails again on its own) is taken out of play, and the program goes on.
/// </summary>
internal sealed class DrawFaults(MeshCache meshes, TextureCache textures)
{
    private const int MaxReports = 100;

    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public void Failed(string stage, Scene scene, Exception e)
    {
        var culprit = Blame(scene);
        var line = $"drawing {stage}{(culprit is null ? "" : $" (\"{culprit.Name}\")")}: {e.GetType().Name}: {MessageText.OneLine(e.Message)}";
        if (culprit is not null)
        {
            culprit.SetActive(false);
            line += $"; {culprit.Name} is taken out of play";
        }
        if (reported.Count < MaxReports && reported.Add(line)) Diagnostics.Error(line);
    }

    private SceneObject? Blame(Scene scene)
    {
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            try
            {
                switch (components[i])
                {
                    case MeshRenderer r when r.IsActiveAndEnabled:
                        if (r.SceneObject.GetComponent<MeshHolder>()?.DrawnMesh is { TriangleCount: > 0 } mesh) meshes.Get(mesh);
                        if (r.DrawnMaterial?.MainTexture is { } texture) textures.Get(texture);
                        break;
                    case ParticleEffect p when p.IsActiveAndEnabled && p.Mesh is { TriangleCount: > 0 } shape:
                        meshes.Get(shape);
                        break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return components[i].SceneObject;
            }
        }
        return null;
    }
}
