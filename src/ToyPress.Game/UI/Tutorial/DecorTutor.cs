/*
 * Advances a short lesson through one-way phases, checked each frame against the state of the
 * decorating step. Nothing happens until that step is active; then the settings flag decides
 * between skipping the lesson and starting the tap hint. A laid piece, or the step ending, swaps
 * the hand for the second caption, which a timer or the step's end hides.
 */
using Mechanics.Decorating;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;

namespace UI.Tutorial;

/// <summary>
/// Teaches decorating once per device: as the step begins, the hand taps the toy under a caption; after the
/// first piece is laid, the caption tells how to move or flick one, for a few seconds.
/// </summary>
public sealed class DecorTutor : Component
{
    [LevelData, LevelRequired] private DecoratingStep decorating = null!;
    [LevelData, LevelRequired] private TutorialAction hand = null!;
    [LevelData] private TutorialManager? tutorial = null;
    [LevelData] private Label? caption = null;
    /// <summary>Where on the toy the hand taps.</summary>
    [LevelData, LevelRequired] private Transform target = null!;
    [LevelData] private string tapCaption = "Tap to add a topping";
    [LevelData] private string moveCaption = "Drag to move, flick to remove";
    [LevelData, LevelRange(0, 60)] private float moveCaptionTime = 3f;
    [LevelData] private string settingsKey = "decorTaught";

    private enum Phase { Waiting, Tapping, Moving, Over }

    private Phase phase;
    private float hideAt;

    public bool IsTeaching => phase is Phase.Tapping or Phase.Moving;

    protected override void Update()
    {
        switch (phase)
        {
            // While the step is inactive no case matches, so the flag is read only once decorating
            // begins.
            case Phase.Waiting when decorating.IsActive:
                if (SettingsStore.Current.GetInt(settingsKey) == 1)
                {
                    phase = Phase.Over;
                    return;
                }
                // Goes before the new hint: if the manager shares this hand or caption, stopping
                // it later would hide what was just shown.
                if (tutorial.IsPresent()) tutorial.StopHint();
                // Start and end are the same point, so the hand taps in place; the position is
                // read once and not followed.
                hand.ShowUse(target, target, target.Position, ControlType.DragAndTap);
                Say(tapCaption);
                phase = Phase.Tapping;
                break;
            case Phase.Tapping when decorating.Placed.Count > 0 || !decorating.IsActive:
                hand.Stop();
                Say(moveCaption);
                // With 3 seconds, a piece laid at 12 s keeps the caption until the first frame at
                // or after 15 s.
                hideAt = Time.TimeSinceStart + moveCaptionTime;
                phase = Phase.Moving;
                var store = SettingsStore.Current;
                // Stored as the second caption appears, so quitting during it does not bring the
                // lesson back.
                store.SetInt(settingsKey, 1);
                store.Save();
                break;
            case Phase.Moving when Time.TimeSinceStart >= hideAt || !decorating.IsActive:
                if (caption.IsPresent()) caption.SceneObject.SetActive(false);
                phase = Phase.Over;
                break;
        }
    }

    private void Say(string text)
    {
        if (!caption.IsPresent()) return;
        caption.text = text;
        caption.SceneObject.SetActive(true);
    }
}
