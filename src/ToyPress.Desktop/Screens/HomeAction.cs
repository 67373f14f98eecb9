namespace ToyPress.Desktop.Screens;

/// <summary>A control of the home screen, and what a frame of it did.</summary>
public enum HomeAction
{
    None,
    Play,
    Toys,
    Shelf,
    Sound,
    Quit,
}
