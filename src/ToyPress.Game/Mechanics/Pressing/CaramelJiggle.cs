using System.Collections;
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace Mechanics.Pressing;

/// <summary>
/// The caramel jiggles where a press lands: the surface's parts stretch and squash in height about the surface's
/// mean height, <c>amount</c> at first, dying away over <c>duration</c>, then stand exactly as they stood. About the
/// mean, the surface's average height (what its progress reads) stays where the press left it. The parts stand at
/// rest in every frame's updates (a press tapped mid-jiggle aims at the surface as it is) and jiggle only from the
/// frame's routines on, as drawn: so the component belongs on an object made before the drag movement's.
/// </summary>
public sealed class CaramelJiggle : Component
{
    [LevelData, LevelRequired] private MoveDragObjectTapAction press = null!;
    [LevelData] private List<MeshHolder> parts = new();
    [LevelData, LevelRange(0, 0.5)] private float amount = 0.06f;
    [LevelData, LevelRange(0.01, 10)] private float duration = 0.5f;
    [LevelData, LevelRange(0, 30)] private float frequency = 4f;

    private Vector3[] restPositions = [], restScales = [];
    private float clock = -1;
    private bool listening;

    /// <summary>True while the surface is still jiggling from a landing.</summary>
    public bool IsJiggling => clock >= 0;

    protected override void Prepare()
    {
        if (press is not null) Listen();
    }

    protected override void Start()
    {
        Listen();
        StartRoutine(Drawn());
    }

    private void Listen()
    {
        if (listening) return;
        restPositions = new Vector3[parts.Count];
        restScales = new Vector3[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            restPositions[i] = parts[i].Transform.LocalPosition;
            restScales[i] = parts[i].Transform.LocalScale;
        }
        press.OnLanded += Landed;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening && press is not null && !press.IsDestroyed) press.OnLanded -= Landed;
    }

    private void Landed(object? sender, EventArgs e)
    {
        if (parts.Count == 0) return;
        Rest();
        clock = 0;
    }

    // The mean height of the surface in the parts' parent space, at rest: taken every frame, as a press may still
    // be moving vertices.
    private float MeanHeight()
    {
        double sum = 0;
        int count = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsPresent()) continue;
            var vertices = parts[i].Mesh.Vertices;
            foreach (var v in vertices) sum += restPositions[i].Y + v.Y * restScales[i].Y;
            count += vertices.Length;
        }
        return count == 0 ? 0f : (float)(sum / count);
    }

    // Back at rest before the drag movement's update can tap the press.
    protected override void Update()
    {
        if (clock >= 0) Place(0f);
    }

    private IEnumerator Drawn()
    {
        while (true)
        {
            if (clock >= 0) Jiggle();
            yield return Wait.Frame;
        }
    }

    private void Jiggle()
    {
        clock += Time.DeltaTime;
        if (clock >= duration)
        {
            Rest();
            return;
        }
        float fade = 1f - clock / duration;
        Place(amount * MathF.Sin(MathF.Tau * frequency * clock) * fade * fade);
    }

    private void Place(float s)
    {
        float pivot = s == 0f ? 0f : MeanHeight();
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsPresent()) continue;
            var t = parts[i].Transform;
            var p = restPositions[i];
            t.LocalPosition = p with { Y = p.Y + s * (p.Y - pivot) };
            t.LocalScale = restScales[i] with { Y = restScales[i].Y * (1f + s) };
        }
    }

    private void Rest()
    {
        clock = -1;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsPresent()) continue;
            parts[i].Transform.LocalPosition = restPositions[i];
            parts[i].Transform.LocalScale = restScales[i];
        }
    }
}
