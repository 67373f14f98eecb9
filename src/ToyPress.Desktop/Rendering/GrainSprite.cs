namespace ToyPress.Desktop.Rendering;

/// <summary>
/// Where a grain's point sprite lands, in pixels from the viewport's bottom left corner: its centre, half its
/// side, the radius around the centre the grain surely covers, and its depth along the view.
/// </summary>
public readonly record struct GrainSprite(float X, float Y, float Half, float Inner, float Depth);
