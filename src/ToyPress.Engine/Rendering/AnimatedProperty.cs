namespace ToyPress.Engine.Rendering;

/// <summary>Which part of a transform's local pose a track drives.</summary>
public enum AnimatedProperty
{
    Position,
    /// <summary>Euler angles in degrees, interpolated per angle (so 0 to 360 is a full turn).</summary>
    Rotation,
    Scale,
}
