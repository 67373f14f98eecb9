using ToyPress.Engine.Levels;

namespace Mechanics.Guid;

/// <summary>
/// An identity and nothing else: two references mean the same thing exactly when they are the same asset.
/// Level files make one with <c>{ "kind": "guid" }</c>. Equality is never overridden; the name is for logs only.
/// </summary>
[AssetKind("guid")]
public sealed class GuidAsset : IdentityAsset
{
}
