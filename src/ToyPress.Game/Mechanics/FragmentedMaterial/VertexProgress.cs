using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;

namespace Mechanics.FragmentedMaterial;

/// <summary>
/// A plane that measures how far the current stage has got from the heights of mesh vertices,
/// and says when the level may finish.
/// </summary>
public abstract class VertexProgress : Component
{
    /// <summary>Raised after every progress write that leaves the progress above the mode's threshold.</summary>
    public abstract event EventHandler<float>? OnAllowedToFinish;

    /// <summary>Raised on every progress write, also when the value did not change.</summary>
    public abstract event EventHandler<float>? OnFillProgressChanged;

    /// <summary>True while filling; only stores the flag, the next update uses it.</summary>
    public abstract bool IsFillMode { get; set; }

    /// <summary>The single measured mesh holder of a one-mesh plane.</summary>
    public abstract MeshHolder? PlaneMeshFilter { get; }

    /// <summary>The measured mesh holders, in measuring order.</summary>
    public abstract List<MeshHolder> Parts { get; }

    /// <summary>Raw progress of the current mode, unclamped; a write notifies the subscribers.</summary>
    public abstract float FillProgress { get; set; }

    /// <summary>0 at the start of the current stage, 1 at its finish threshold; unclamped.</summary>
    public abstract float DisplayProgress { get; }

    /// <summary>Measures now and writes the result to <see cref="FillProgress"/>.</summary>
    public abstract void UpdateProgress();
}
