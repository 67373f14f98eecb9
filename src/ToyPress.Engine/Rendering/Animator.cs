using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Rendering;

/// <summary>
/// Plays keyframed clips on its object and descendants. Named triggers from the level data start
/// their clips; an optional clip plays from the first frame. The clip is sampled in Update, so a
/// trigger set during a frame shows from the next Update on. A non-looping clip holds its last pose.
/// </summary>
public sealed class Animator : Component
{
    [LevelData] public List<AnimatorTrigger> triggers = new();
    /// <summary>Played from the first frame until a trigger starts another clip.</summary>
    [LevelData] public AnimationClip? defaultClip;
    [LevelData] public float speed = 1f;

    private Transform?[] targets = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip (wrapped for looping clips).</summary>
    public float CurrentTime { get; private set; }

    /// <summary>True while a clip runs; false once a non-looping clip has reached its end.</summary>
    public bool IsPlaying { get; private set; }

    public float Speed { get => speed; set => speed = value; }

    /// <summary>Starts the clip of the named trigger from its beginning; a name without a clip is ignored.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var t in triggers)
        {
            if (t.trigger != name || t.clip is null) continue;
            Play(t.clip);
            return;
        }
        if (warned.Add(name)) Diagnostics.Info($"animator on {SceneObject.Name}: no clip for trigger \"{name}\"");
    }

    public bool HasTrigger(string name) => triggers.Exists(t => t.trigger == name && t.clip is not null);

    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CurrentClip = clip;
        CurrentTime = 0;
        IsPlaying = true;
        targets = TargetsOf(clip);
    }

    // Each trigger's clip has its targets' array made with the level: a trigger at the finish makes no garbage.
    // Any other clip keeps the array made at its first play or sample.
    private Transform?[] TargetsOf(AnimationClip clip)
    {
        if (!targetsOf.TryGetValue(clip, out var kept) || kept.Length != clip.tracks.Count)
            targetsOf[clip] = kept = new Transform?[clip.tracks.Count];
        for (int i = 0; i < kept.Length; i++) kept[i] = Find(clip.tracks[i].path);
        return kept;
    }

    private readonly Dictionary<AnimationClip, Transform?[]> targetsOf = new(ReferenceEqualityComparer.Instance);

    protected internal override void Prepare()
    {
        foreach (var t in triggers)
            if (t.clip is { } clip) targetsOf[clip] = new Transform?[clip.tracks.Count];
    }

    public void StopPlayback() => IsPlaying = false;

    protected internal override void Start()
    {
        if (defaultClip is not null && CurrentClip is null) Play(defaultClip);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || CurrentClip is null) return;
        var clip = CurrentClip;
        float time = CurrentTime + Core.Time.DeltaTime * speed;
        float length = clip.duration;
        if (clip.loop && length > 0)
        {
            time %= length;
            if (time < 0) time += length;
        }
        else if (time >= length)
        {
            time = MathF.Max(length, 0);
            IsPlaying = false;
        }
        CurrentTime = time;
        Sample(clip, time);
    }

    /// <summary>Poses every track's transform as the clip stands at the given time.</summary>
    public void Sample(AnimationClip clip, float time)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Another clip than the playing one poses through its own targets, leaving the playing clip's as they are.
        var posed = targets;
        if (!ReferenceEquals(clip, CurrentClip)) posed = TargetsOf(clip);
        else if (targets.Length != clip.tracks.Count) posed = targets = TargetsOf(clip);
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var target = posed[i];
            if (target is null || target.IsDestroyed) continue;
            var track = clip.tracks[i];
            switch (track.property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = track.Sample(time, target.LocalPosition);
                    break;
                case AnimatedProperty.Rotation:
                    target.LocalRotation = Euler.ToQuaternion(track.Sample(time, target.LocalEulerAngles));
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = track.Sample(time, target.LocalScale);
                    break;
            }
        }
    }

    private Transform? Find(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        // Walked part by part in place, without splitting the path into new strings.
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (part.SequenceEqual(child.Name) && !child.IsDestroyed) { next = child; break; }
            }
            if (next is null)
            {
                if (warned.Add("path:" + path)) Diagnostics.Warn($"animator on {SceneObject.Name}: no child at \"{path}\"");
                return null;
            }
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }
}
