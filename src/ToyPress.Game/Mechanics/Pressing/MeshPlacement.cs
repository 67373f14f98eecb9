using System.Numerics;
using ToyPress.Engine.Core;

namespace Mechanics.Pressing;

/// <summary>Where a piece goes in a combined mesh.</summary>
internal static class MeshPlacement
{
    /// <summary>
    /// The piece's local-to-world matrix followed by the combining object's world-to-local one, so the combined
    /// mesh, drawn through the combining object's transform, shows every piece where it stood. For a combining
    /// object at the origin, unturned and unscaled, that is the piece's local-to-world matrix and the combined
    /// vertices are the pieces' world positions.
    /// </summary>
    public static Matrix4x4 Relative(Transform piece, Matrix4x4 combinerWorldToLocal)
        => piece.LocalToWorldMatrix * combinerWorldToLocal;
}
