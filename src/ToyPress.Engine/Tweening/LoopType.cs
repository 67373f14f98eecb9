namespace ToyPress.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles alternate forward and backward.</summary>
    Yoyo,
}
