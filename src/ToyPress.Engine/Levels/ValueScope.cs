namespace ToyPress.Engine.Levels;

/// <summary>Where a value is read: the tree "@id" resolves in and the object "@self" means (none inside assets).</summary>
internal readonly record struct ValueScope(TreeDraft? Tree, int Self)
{
    public static ValueScope None => new(null, -1);
}
