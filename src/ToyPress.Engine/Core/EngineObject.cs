namespace ToyPress.Engine.Core;

/// <summary>Base of everything the scene owns; a destroyed object stays readable but is no longer present.</summary>
public abstract class EngineObject
{
    public virtual bool IsDestroyed { get; internal set; }
}
