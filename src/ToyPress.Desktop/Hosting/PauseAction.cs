namespace ToyPress.Desktop.Hosting;

/// <summary>A control of the pause menu, and what a frame of it did.</summary>
public enum PauseAction
{
    None,

    /// <summary>The HUD's pause button (or Escape) opened the panel.</summary>
    Pause,

    /// <summary>Resume (or Escape again) closed it.</summary>
    Resume,

    /// <summary>Retry this toy: the panel closed and the current level is to be loaded again.</summary>
    Retry,

    /// <summary>Home: the panel closed and the home screen is to show; the level waits, unplayed, behind it.</summary>
    Home,

    /// <summary>The sound choice was turned over; the panel stays open.</summary>
    Sound,

    /// <summary>The program is to end.</summary>
    Quit,
}
