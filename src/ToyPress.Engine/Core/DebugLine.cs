/*
 * Carries one coloured segment, compared by value, from DebugDraw to its readers.
 */
using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Core;

public readonly record struct DebugLine(Vector3 From, Vector3 To, ColorRgba Color);
