using System.Numerics;

namespace ToyPress.Desktop.Input;

/// <summary>From <see cref="Frame"/> on (1 = the run's first frame) the pointer is as given, in window pixels.</summary>
public readonly record struct ReplayEvent(int Frame, bool Down, Vector2 Position);
