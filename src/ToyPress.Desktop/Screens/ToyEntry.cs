namespace ToyPress.Desktop.Screens;

/// <summary>A toy of the build order as the toys list shows it.</summary>
public sealed record ToyEntry(int Index, string Toy, string Name, bool Done, int Stars, string? Photo);
