namespace ToyPress.Engine.Core;

/// <summary>Told whenever a transform's pose changes (its own or a parent's), so followers need not poll it.</summary>
internal interface ITransformWatcher
{
    void Moved(Transform transform);
}
