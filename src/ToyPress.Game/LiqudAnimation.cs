/*
 * Adds to the texture offset of a renderer's material on each update, as long as the flag is on
 * and the renderer is present.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

/// <summary>Scrolls a liquid surface's texture while enabled; the offset grows without wrapping.</summary>
public sealed class LiqudAnimation : Component
{
    [LevelData] private MeshRenderer liquidRenderer = null!;
    [LevelData, LevelRange(-1000, 1000)] private float yMovePerSecond = 0.5f;
    [LevelData, LevelRange(-1000, 1000)] private float xMovePerSecond = 0;
    [LevelData] public bool animationEnabled = false;

    protected override void Update()
    {
        if (!animationEnabled || !liquidRenderer.IsPresent()) return;
        var material = liquidRenderer.Material;
        // Scaling by frame time keeps the speed independent of frame rate: 0.5 per second over
        // 0.02 s adds 0.01.
        material.MainTextureOffset += new Vector2(xMovePerSecond * Time.DeltaTime, yMovePerSecond * Time.DeltaTime);
    }
}
