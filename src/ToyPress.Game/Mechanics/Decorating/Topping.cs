using Mechanics.Data;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.Decorating;

/// <summary>One piece a player can lay on the toy (a petal, a sprinkle, a leaf of gold): its entry on the strip and how high it sits.</summary>
public sealed class Topping : Component
{
    [LevelData] private PickableObjectData data = new();
    /// <summary>How far above the surface the piece's middle sits, so it lies on the toy and not half inside it.</summary>
    [LevelData, LevelRange(0, 2)] private float lift = 0.03f;

    public PickableObjectData Data => data;

    public float Lift => lift;
}
