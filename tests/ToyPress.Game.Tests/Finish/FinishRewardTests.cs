/*
 * Plays a small flow level to its end and checks the star rating, the star pop-in, the mold reveal
 * and the turntable against simulated time. Build adds those components and hands back the objects
 * to watch; Make fills, presses and clicks the finish button twice, and the tests count their time
 * from that second click. They then step frames to chosen moments and read transforms, flags and
 * recorded chimes. Sound.Sink is static, so the constructor installs a recorder and Dispose clears
 * it.
 */
using System.Numerics;
using Mechanics.Animations;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;
using ToyPress.Game.Tests.Flow;
using UI.GamePlay;

namespace ToyPress.Game.Tests.Finish;

/// <summary>The end of a toy: its stars earned and popped onto the card, its mold taken off, the toy turning.</summary>
public sealed class FinishRewardTests : IDisposable
{
    private readonly RecordingSoundSink sounds = new();

    public FinishRewardTests() => Sound.Sink = sounds;

    public void Dispose() => Sound.Sink = null;

    /// <summary>
    /// Filled inside the callback that Build passes to FlowLevel, so the null! fields hold real
    /// objects only once Build has returned.
    /// </summary>
    private sealed class Reward
    {
        public ToyStars Stars = null!;
        public StarsCeremony Ceremony = null!;
        public List<Transform> StarIcons = new();
        public Transform Mold = null!, Part = null!, Holder = null!;
        public SceneObject Hidden = null!;
        public MoldReveal Reveal = null!;
    }

    // Two segments of one drop each, a toy holder turned a quarter so moves are seen in its own space.
    private static (FlowLevel Level, Reward Reward) Build(float fillGoal = 2f, float pressGoal = 0.5f, float parSeconds = 30f)
    {
        var r = new Reward();
        var level = new FlowLevel(moveDuration: 1f, extra: l =>
        {
            r.Stars = l.Scene.CreateObject("Toy Stars").AddComponent<ToyStars>()
                .Set("fillGoal", fillGoal).Set("pressGoal", pressGoal).Set("parSeconds", parSeconds);
            for (int i = 0; i < 3; i++)
            {
                var star = l.Scene.CreateObject("Star " + i, l.Panel.Transform);
                star.AddComponent<UiRect>();
                r.StarIcons.Add(star.Transform);
            }
            // With these settings the stars start 0.25, 0.75 and 1.25 s after the card shows, and
            // the third is full size by 1.45 s.
            r.Ceremony = l.Panel.SceneObject.AddComponent<StarsCeremony>()
                .Set("toyStars", r.Stars).Set("stars", r.StarIcons).Set("firstDelay", 0.25f).Set("gap", 0.5f).Set("popDuration", 0.2f);
            var holder = l.Scene.CreateObject("Holder");
            holder.Transform.EulerAngles = new Vector3(0, 90, 0);
            r.Holder = holder.Transform;
            r.Mold = l.Scene.CreateObject("Mold Walls", holder.Transform).Transform;
            r.Part = l.Scene.CreateObject("Toy Part", holder.Transform).Transform;
            r.Hidden = l.Scene.CreateObject("Toy Side", holder.Transform);
            r.Hidden.SetActive(false);
            // The reveal starts moving at 0.2 s, has moved by 0.6 s and has settled by 0.8 s; the
            // checks on it are timed to fall between these points.
            r.Reveal = l.Scene.CreateObject("Reveal").AddComponent<MoldReveal>()
                .Set("delay", 0.2f).Set("toShow", new List<SceneObject> { r.Hidden })
                .Set("molds", new List<Transform> { r.Mold }).Set("moldOffset", new Vector3(0, 0, 4))
                .Set("toyParts", new List<Transform> { r.Part }).Set("toyOffset", new Vector3(0, 1, 0)).Set("toySettle", new Vector3(0, -1.5f, 0))
                .Set("moveDuration", 0.4f).Set("settleDuration", 0.2f)
                .Set("wobble", new List<Transform> { holder.Transform }).Set("wobbleAmount", 0.1f).Set("wobbleDuration", 0.5f);
            l.Scene.CreateObject("Turntable").AddComponent<ToyTurntable>()
                .Set("toTurn", holder.Transform).Set("shownWith", l.Panel.SceneObject).Set("degreesPerSecond", 60f).Set("easeIn", 0f);
        });
        level.Run(1);
        return (level, r);
    }

    private static void Make(FlowLevel level, int dropsEach, float seconds)
    {
        for (int d = 0; d < dropsEach; d++)
            foreach (var s in level.Segments) s.ParticlesAdded();
        level.SetSurface(raised: true);
        level.Run(7);
        level.RunSeconds(seconds);
        // The first click ends the filling and the second, after the surface is lowered, finishes
        // the toy. The button has to come back in between, or the second click would not be one a
        // player could make.
        level.FinishButton.Click();
        level.SetSurface(raised: false);
        level.Run(7);
        Assert.True(level.ButtonShown);
        level.FinishButton.Click();
    }

    // drops in each segment (two earn the fill star), the press goal, seconds spent
    [Theory]
    [InlineData(2, 0.5f, 0f, 3)]
    [InlineData(1, 0.5f, 0f, 2)]
    [InlineData(3, 50f, 0f, 2)]
    [InlineData(2, 0.5f, 40f, 2)]
    [InlineData(1, 50f, 40f, 0)]
    public void TheToyIsRatedAtTheFinishAndItsStarsPopInOneByOneWithAChime(int dropsEach, float pressGoal, float seconds, int stars)
    {
        var (level, r) = Build(pressGoal: pressGoal);
        using var _ = level;
        // -1 marks a toy not yet rated, as distinct from one rated at 0 stars.
        Assert.Equal(-1, r.Stars.Stars);
        Make(level, dropsEach, seconds);

        Assert.Equal(stars, r.Stars.Stars);
        Assert.Equal(dropsEach, r.Stars.FillShare);
        // The card takes 1 s to come, so at 1.05 s it is up but still inside the 0.25 s wait
        // before the first star.
        level.RunSeconds(1.05f);
        Assert.True(level.PanelShown);
        Assert.All(r.StarIcons, s => Assert.Equal(Vector3.Zero, s.LocalScale));

        // One star a gap apart from the card's first frame, each with its chime.
        sounds.Played.Clear();
        level.RunSeconds(2f);
        var chimes = sounds.Played.Where(p => p.Cue == global::Game.LevelSounds.Star).Select(p => p.Frame).ToList();
        Assert.Equal(stars, chimes.Count);
        // A 0.5 s gap is 30 frames at 60 a second; one frame either way allows for rounding in the
        // summed time. With fewer than two stars there is no gap to check.
        for (int i = 1; i < chimes.Count; i++) Assert.InRange(chimes[i] - chimes[i - 1], 29, 31);
        Assert.Equal(stars, r.Ceremony.Popped);
        for (int i = 0; i < 3; i++) Assert.Equal(i < stars ? Vector3.One : Vector3.Zero, r.StarIcons[i].LocalScale);
        // The card's buttons work while the stars pop and after.
        Assert.Equal(1, level.NextToyButton.OnClick.ListenerCount);
    }

    [Fact]
    public void TheMoldComesOffInItsToysOwnSpaceAndTheToyIsSetDownAndSettlesBeforeTheCard()
    {
        var (level, r) = Build();
        using var _ = level;
        level.RunSeconds(2f);
        Assert.False(r.Reveal.IsRevealing);
        Assert.False(r.Hidden.ActiveSelf);
        Assert.Equal(Vector3.Zero, r.Mold.LocalPosition);

        Make(level, 2, 0f);
        Assert.True(r.Reveal.IsRevealing);
        level.RunSeconds(0.1f);
        Assert.False(r.Hidden.ActiveSelf);
        Assert.Equal(Vector3.Zero, r.Mold.LocalPosition);

        // Now 0.4 s after the finish, which is 0.2 s into the 0.4 s move.
        level.RunSeconds(0.3f);
        Assert.True(r.Hidden.ActiveSelf);
        Assert.True(r.Mold.SceneObject.ActiveSelf);
        // Half way, along the holder's own x: the world's z, a quarter turned.
        Assert.InRange(MathF.Abs(r.Mold.LocalPosition.X), 0.5f, 3.5f);
        Assert.Equal(0f, r.Mold.LocalPosition.Z, 1e-3f);
        Assert.InRange(r.Part.LocalPosition.Y, 0.2f, 0.99f);

        // At 0.65 s the move is over: the local x is 4 in size, while the world position is the
        // offset as it was given, (0, 0, 4).
        level.RunSeconds(0.25f);
        Assert.False(r.Mold.SceneObject.ActiveSelf);
        Assert.Equal(4f, MathF.Abs(r.Mold.LocalPosition.X), 1e-3f);
        AssertClose(new Vector3(0, 0, 4), r.Mold.Position);

        level.RunSeconds(0.3f);
        // Raised by 1 and then set down by 1.5, the part ends at 1 - 1.5 = -0.5. The holder is
        // still wobbling here, 0.95 s in.
        AssertClose(new Vector3(0, -0.5f, 0), r.Part.LocalPosition);
        Assert.NotEqual(Vector3.One, r.Holder.LocalScale);

        level.RunSeconds(0.6f);
        Assert.False(r.Reveal.IsRevealing);
        Assert.Equal(Vector3.One, r.Holder.LocalScale);
        Assert.True(r.Reveal.Duration <= 1.6f);
    }

    [Fact]
    public void TheToyTurnsOnlyWhileTheCardShows()
    {
        var (level, r) = Build();
        using var _ = level;
        var before = r.Holder.Rotation;
        Make(level, 2, 0f);
        level.RunSeconds(0.9f);
        Assert.False(level.PanelShown);
        Assert.Equal(before, r.Holder.Rotation);

        level.RunSeconds(0.2f);
        Assert.True(level.PanelShown);
        var shown = r.Holder.Rotation;
        level.RunSeconds(0.5f);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs treats
        // q and -q as the same turn, and Clamp keeps a rounding error just above 1 from giving
        // NaN. At 60 degrees a second with no ease-in, 0.5 s makes 30.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(shown, r.Holder.Rotation)), 0, 1)) * 180 / MathF.PI;
        Assert.Equal(30f, turned, 1f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
