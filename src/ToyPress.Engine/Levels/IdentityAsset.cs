namespace ToyPress.Engine.Levels;

/// <summary>
/// An asset whose only meaning is its identity: two references denote the same thing exactly when they
/// are the same instance. Kind "guid" makes one unless the game registers its own type for that kind.
/// </summary>
public class IdentityAsset
{
    public string Name { get; internal set; } = "";

    public override string ToString() => Name;
}
