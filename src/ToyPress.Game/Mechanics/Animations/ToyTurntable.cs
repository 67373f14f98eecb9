using System.Numerics;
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

    protected override void Update()
    {
        if (!shownWith.ActiveInHierarchy)
        {
            turningFor = 0;
            return;
        }
        turningFor += Time.DeltaTime;
        // Picks up speed gently, so the toy never jerks into its turn.
        float speed = degreesPerSecond * (easeIn > 0 ? MathF.Min(1, turningFor / easeIn) : 1);
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * MathF.PI / 180f);
        toTurn.Rotation = step * toTurn.Rotation;
    }
}
