using System.Numerics;

namespace UI.Tutorial;

/// <summary>
/// Where the hand is at one moment of a gesture: its fingertip in the world, how far it presses (0 lifted,
/// 1 touching the screen) and how far a hold has filled (negative while nothing is held).
/// </summary>
public readonly record struct HandPose(Vector3 Position, float Press, float Hold);
