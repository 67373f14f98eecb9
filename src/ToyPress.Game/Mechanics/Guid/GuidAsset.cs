using ToyPress.Engine.Levels;

namespace Mechanics.Guid;

/// <summary>
/// An identity and nothing else: two references mean the same thing exactly when they are the same asset.
/// Level files make one with <c>{ "kind": "guid" }</c>. Equality is never overridden.
/// </summary>
[AssetKind("guid")]
public sealed class GuidAsset
{
    /// <summary>The asset's name in its level file; for logs only, never compared.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => Name;
}
