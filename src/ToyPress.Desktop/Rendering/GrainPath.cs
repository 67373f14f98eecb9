namespace ToyPress.Desktop.Rendering;

/// <summary>How grains reach the GPU.</summary>
public enum GrainPath
{
    /// <summary>One call of a point sprite a grain, and one call of squares for those a point cannot show whole.</summary>
    Points,

    /// <summary>One call of squares (four vertices a grain).</summary>
    Squares,

    /// <summary>As <see cref="Points"/>, but one call per grain, the grain in a uniform (a renderer without batching).</summary>
    OneEach,
}
