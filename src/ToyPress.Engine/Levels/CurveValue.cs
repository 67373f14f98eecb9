using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Levels;

/// <summary>A curve written inline in a field: a new curve for every object built, since curves are editable.</summary>
internal sealed class CurveValue(Keyframe[] keys) : ValueSource
{
    public override object? Produce(BuildContext context) => new AnimationCurve(keys);
}
