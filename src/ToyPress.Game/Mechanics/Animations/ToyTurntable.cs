using System.Numerics;
using Mechanics.Pressing;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.Animations;

/// <summary>The finished toy turning slowly on the end card, so the player sees it from every side.</summary>
public sealed class ToyTurntable : Component
{
    [LevelData, LevelRequired] private Transform toTurn = null!;
    [LevelData, LevelRequired] private SceneObject shownWith = null!;
    [LevelData, LevelRange(-720, 720)] private float degreesPerSecond = 30f;
    [LevelData, LevelRange(0, 10)] private float easeIn = 1f;

    private float turningFor;
    // The pieces pressed in play stand on the toy but are not its children: they turn with it, about its middle.
    private readonly List<Transform> pressed = new();

    protected override void Update()
    {
        if (!shownWith.ActiveInHierarchy)
        {
            turningFor = 0;
            return;
        }
        if (turningFor == 0) FindPressed();
        turningFor += Time.DeltaTime;
        // Picks up speed gently, so the toy never jerks into its turn.
        float speed = degreesPerSecond * (easeIn > 0 ? MathF.Min(1, turningFor / easeIn) : 1);
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * MathF.PI / 180f);
        toTurn.Rotation = step * toTurn.Rotation;
        var pivot = toTurn.Position;
        foreach (var piece in pressed)
        {
            if (piece.IsDestroyed) continue;
            piece.Position = pivot + Vector3.Transform(piece.Position - pivot, step);
            piece.Rotation = step * piece.Rotation;
        }
    }

    private void FindPressed()
    {
        pressed.Clear();
        foreach (var shape in Scene.FindObjectsOfType<PressShape>())
            if (!IsUnder(shape.Transform, toTurn)) pressed.Add(shape.Transform);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
