namespace ToyPress.Engine.Core;

/// <summary>Which component types do work every frame: those that override <see cref="Component.Update"/>.</summary>
internal static class UpdateOverrides
{
    private static readonly OverrideDetector detector = new(nameof(Component.Update), Type.EmptyTypes);

    public static bool Of(Type type) => detector.Of(type);
}
