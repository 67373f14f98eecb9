namespace ToyPress.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the transform's forward axis, like the sun.</summary>
    Directional,
    /// <summary>A cone from the transform's position along its forward axis, fading out at range.</summary>
    Spot,
}
