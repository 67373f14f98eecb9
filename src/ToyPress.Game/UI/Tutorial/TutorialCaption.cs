using Mechanics.Drag;
using ToyPress.Engine.Levels;

namespace UI.Tutorial;

/// <summary>
/// The words under one tool's hint: what to do until the tool lies over its target, and then what is left.
/// An empty or overlong text gives way to the verb's own words.
/// </summary>
public sealed class TutorialCaption
{
    /// <summary>Longer than this does not fit one line at the caption's size in a narrow window.</summary>
    public const int MaxLength = 32;

    [LevelData] private string carry = "";
    [LevelData] private string use = "";

    public TutorialCaption()
    {
    }

    public TutorialCaption(string carry, string use)
    {
        this.carry = carry;
        this.use = use;
    }

    public string Carry => carry;

    public string Use => use;

    /// <summary>The text before the tool is over its target, the verb's own when none fits.</summary>
    public static string CarryText(TutorialCaption? caption, ControlType verb)
        => Fits(caption?.carry) ? caption!.carry : verb switch
        {
            ControlType.DragAndRelease => "Let go over the toy",
            ControlType.DragAndWait => "Hold it still over the toy",
            _ => "Drag it over the toy",
        };

    /// <summary>The text once the tool is over its target, the verb's own when none fits.</summary>
    public static string UseText(TutorialCaption? caption, ControlType verb)
        => Fits(caption?.use) ? caption!.use : verb switch
        {
            ControlType.DragAndRelease => "Let go here",
            ControlType.DragAndWait => "Hold still",
            _ => "Tap to use it",
        };

    /// <summary>Whether a text given in the level can be shown as it is.</summary>
    public static bool Fits(string? text) => !string.IsNullOrWhiteSpace(text) && text.Length <= MaxLength;
}
