using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using ToyPress.Engine.Tweening;

namespace UI.GamePlay;

/// <summary>
/// The end card's stars: as the card shows, each earned star pops into its slot one after another, with a chime.
/// Slots not earned stay as their pale outlines. The buttons are never held up by it.
/// </summary>
public sealed class StarsCeremony : Component
{
    [LevelData, LevelRequired] private ToyStars toyStars = null!;
    [LevelData] private List<Transform> stars = new();
    [LevelData, LevelRange(0, 10)] private float firstDelay = 0.35f;
    [LevelData, LevelRange(0, 10)] private float gap = 0.3f;
    [LevelData, LevelRange(0, 10)] private float popDuration = 0.35f;

    private float shownFor;
    private int popped;
    private int earned;
    private readonly List<TweenHandle> pops = new();

    /// <summary>Stars popped so far on this card.</summary>
    public int Popped => popped;

    public int Earned => earned;

    protected override void OnEnable()
    {
        earned = Math.Clamp(toyStars.Stars, 0, stars.Count);
        shownFor = 0;
        popped = 0;
        while (pops.Count < stars.Count) pops.Add(new TweenHandle());
        foreach (var s in stars) s.LocalScale = System.Numerics.Vector3.Zero;
    }

    protected override void Update()
    {
        if (popped >= earned) return;
        shownFor += Time.DeltaTime;
        while (popped < earned && shownFor >= firstDelay + popped * gap) Pop(popped++);
    }

    private void Pop(int i)
    {
        pops[i] = Tween.Scale(stars[i], 1f, popDuration, pops[i]).SetEase(Ease.OutBack);
        Sound.Play(LevelSounds.Star);
    }
}
