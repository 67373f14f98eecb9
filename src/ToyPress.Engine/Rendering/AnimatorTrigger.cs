using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Rendering;

/// <summary>A named trigger of an animator and the clip it starts.</summary>
public sealed class AnimatorTrigger
{
    [LevelData] public string trigger = "";
    [LevelData] public AnimationClip? clip;

    public AnimatorTrigger() { }

    public AnimatorTrigger(string trigger, AnimationClip clip)
    {
        this.trigger = trigger;
        this.clip = clip;
    }
}
