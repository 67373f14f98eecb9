namespace UI.GamePlay;

/// <summary>
/// How well a toy was made, as 0 to 3 stars: one for a full mold (the fill share at the end of the filling), one for
/// a well pressed top (the press coverage at the finish), one for a brisk make (the seconds from the start to the
/// finish). Each share is the stage's progress with 1 at the level's threshold for moving on.
/// </summary>
public static class StarRating
{
    public const int Max = 3;

    public static int Count(float fillShare, float pressCoverage, float seconds, float fillGoal, float pressGoal, float parSeconds)
    {
        int stars = 0;
        if (Reached(fillShare, fillGoal)) stars++;
        if (Reached(pressCoverage, pressGoal)) stars++;
        if (float.IsFinite(seconds) && seconds >= 0 && seconds <= parSeconds) stars++;
        return stars;
    }

    // A goal is met a hair under it: a measurement read as 0.9999 of its goal is the goal.
    private static bool Reached(float share, float goal) => float.IsFinite(share) && share >= goal - 1e-4f;
}
