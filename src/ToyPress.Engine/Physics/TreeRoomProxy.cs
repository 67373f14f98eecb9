using Jitter2.Collision;
using Jitter2.LinearMath;

namespace ToyPress.Engine.Physics;

/// <summary>
/// A stand-in box put into the library's tree and taken out again at once, far from anything, so that the tree's node
/// storage is as large as the level will need before play (it doubles, in one piece, when full).
/// </summary>
internal sealed class TreeRoomProxy(JBoundingBox box) : IDynamicTreeProxy
{
    public int NodePtr { get; set; } = -1;

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; } = box;
}
