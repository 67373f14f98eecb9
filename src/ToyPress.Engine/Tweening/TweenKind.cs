namespace ToyPress.Engine.Tweening;

/// <summary>What a tween moves; the handle keeps the values itself, so starting one makes no closure.</summary>
internal enum TweenKind
{
    Move,
    MoveY,
    Rotate,
    RotateTo,
    Scale,
    Float,
}
