using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// A keyframed animation of a transform and its descendants, an asset of the level data
/// ({ "kind": "clip", "duration": 2, "loop": false, "tracks": [ ... ] }).
/// </summary>
[AssetKind("clip")]
public sealed class AnimationClip
{
    [LevelData, LevelRange(0, LevelRangeAttribute.Hour)] public float duration = 1f;
    [LevelData] public bool loop;
    [LevelData] public List<AnimationTrack> tracks = new();

    public string Name { get; set; } = "";

    public float Duration { get => duration; set => duration = value; }

    public bool Loop { get => loop; set => loop = value; }

    public List<AnimationTrack> Tracks => tracks;

    public override string ToString() => $"{Name} (AnimationClip)";
}
