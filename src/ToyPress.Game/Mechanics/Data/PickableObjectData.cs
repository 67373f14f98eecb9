using Mechanics.Guid;
using ToyPress.Engine.Levels;

namespace Mechanics.Data;

/// <summary>One material a player could pick: its identity and its icon.</summary>
public sealed class PickableObjectData
{
    [LevelData] private GuidAsset? objectGuid = null;
    [LevelData] private Icon? objectIcon = null;

    public GuidAsset? ObjectGuid => objectGuid;

    public Icon? ObjectIcon => objectIcon;
}
