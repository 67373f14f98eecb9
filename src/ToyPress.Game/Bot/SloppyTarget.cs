using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Rendering;

namespace Bot;

/// <summary>
/// What the sloppy bot aims a tool at: a segment's cup as drawn, or a spot of the mold's surface at the height it
/// is drawn at.
/// </summary>
public sealed record SloppyTarget(string Name, FormDragTarget? Segment, MeshRenderer? Renderer, Vector3 Spot)
{
    /// <summary>Where it is seen on screen now; null when it is out of view.</summary>
    public Vector2? Centre => Renderer is not null ? SloppySight.Centre(SloppySight.ScreenRect([Renderer])) : BotView.ScreenOf(Spot);

    /// <summary>A spot's place on the table, coarse enough that aiming at it again counts as the same spot.</summary>
    public (int, int) Key => ((int)MathF.Round(Spot.X * 4), (int)MathF.Round(Spot.Z * 4));
}
