namespace ToyPress.Engine.Levels;

/// <summary>
/// Names a plain class as a data asset kind, so level files can write <c>{ "kind": "guid" }</c> instead of
/// <c>{ "kind": "asset", "type": "Full.Type.Name" }</c>. Its <see cref="LevelDataAttribute"/> fields are the asset's keys.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class AssetKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}
