namespace UI.Tutorial;

/// <summary>The hand of a drag hint; it moves exactly as any tutorial hand does.</summary>
public sealed class TurorialMoveAction : TutorialAction
{
}
