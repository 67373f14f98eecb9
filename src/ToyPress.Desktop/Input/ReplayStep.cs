namespace ToyPress.Desktop.Input;

/// <summary>From <see cref="Frame"/> on (1 = the run's first frame) each frame lasts <see cref="DeltaTime"/> seconds.</summary>
public readonly record struct ReplayStep(int Frame, float DeltaTime);
