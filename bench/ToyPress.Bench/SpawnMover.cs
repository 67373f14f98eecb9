using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Bench;

/// <summary>A particle-like component for the spawn benchmark: a few plain values.</summary>
public sealed class SpawnMover : Component
{
    [LevelData] public Vector3 velocity;
    [LevelData] public float lifetime = 2;
    [LevelData] public bool fixAfterLanding;
}
