/*
 * Checks StarRating.Count against three goals judged separately: fill and press must reach theirs,
 * and the time must not pass par, with equality counting as met. A NaN, an infinite press or a
 * negative time loses only its own star.
 */
using UI.GamePlay;

namespace ToyPress.Game.Tests.Finish;

public sealed class StarRatingTests
{
    // fill share, press coverage, seconds; goals 1.1, 1.0 and 60 s.
    [Theory]
    [InlineData(1.2f, 1.3f, 30f, 3)]
    [InlineData(1.1f, 1.0f, 60f, 3)]
    [InlineData(1.09f, 1.0f, 60f, 2)]
    [InlineData(1.0f, 1.3f, 30f, 2)]
    [InlineData(1.2f, 0.9f, 30f, 2)]
    [InlineData(1.2f, 1.3f, 60.5f, 2)]
    [InlineData(1.0f, 0.9f, 30f, 1)]
    [InlineData(1.0f, 0.9f, 61f, 0)]
    [InlineData(float.NaN, 1.3f, 30f, 2)]
    [InlineData(1.2f, float.PositiveInfinity, 30f, 2)]
    [InlineData(1.2f, 1.3f, float.NaN, 2)]
    [InlineData(1.2f, 1.3f, -1f, 2)]
    public void EachGoalMetEarnsOneStar(float fill, float press, float seconds, int stars)
        => Assert.Equal(stars, StarRating.Count(fill, press, seconds, fillGoal: 1.1f, pressGoal: 1f, parSeconds: 60f));
}
