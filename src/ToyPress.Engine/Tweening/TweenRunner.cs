namespace ToyPress.Engine.Tweening;

/// <summary>Advances the scene's tweens once per frame, after routines.</summary>
public sealed class TweenRunner
{
    internal void Advance(float deltaTime) { }

    internal void Clear() { }
}
