using System.Globalization;
using System.Numerics;
using Jitter2.LinearMath;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

/// <summary>
/// What the physics library cannot take is kept away from it: a shape wider than <see cref="MaxExtent"/> (a
/// level's sizes multiplied through a hierarchy of scales) or not finite. Such a collider gets no shapes, is
/// reported once and its object is taken out of play after the step. Anything that still throws during a step
/// is caught here: the bodies gone astray are taken out of play, and when none is to blame, physics stops for
/// the level rather than take the program down.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The widest shape, in world units, and the farthest a body may be from the origin.</summary>
    public const float MaxExtent = 1_000_000f;

    private readonly List<SceneObject> outOfPlay = new();
    // The object whose bodies are being worked on, to blame when that throws.
    private SceneObject? working;
    private readonly HashSet<SceneObject> reported = new(ReferenceEqualityComparer.Instance);
    private bool halted;

    /// <summary>Whether a step failed in a way no object explains, so the level runs on without physics.</summary>
    public bool Halted => halted;

    /// <summary>True when every shape of the collider is finite and at most <see cref="MaxExtent"/> across; otherwise it is reported and dropped.</summary>
    private bool ShapesFit(Collider c)
    {
        float limit = MaxExtent * unitScale;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        foreach (var s in c.Shapes)
        {
            s.CalculateBoundingBox(identity, origin, out var box);
            var size = box.Max - box.Min;
            float widest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (float.IsFinite(widest) && float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z) && widest <= limit) continue;
            TakeOutOfPlay(c.SceneObject, string.Create(CultureInfo.InvariantCulture,
                $"{c.GetType().Name} of \"{c.SceneObject.Name}\" is {widest / unitScale:G3} units across, more than the physics world's {MaxExtent:G3}"));
            c.Shapes.Clear();
            return false;
        }
        return true;
    }

    /// <summary>Reports the object once and deactivates it after the step (not during it: its OnDisable may touch physics).</summary>
    private void TakeOutOfPlay(SceneObject o, string why)
    {
        if (!reported.Add(o)) return;
        Diagnostics.Error($"physics: {why}; {o.Name} is taken out of play");
        outOfPlay.Add(o);
    }

    private void DeactivateOutOfPlay()
    {
        if (outOfPlay.Count == 0) return;
        var list = outOfPlay.ToArray();
        outOfPlay.Clear();
        foreach (var o in list)
            if (!o.IsDestroyed) o.SetActive(false);
    }

    private static bool Sane(Vector3 position, Quaternion rotation)
        => float.IsFinite(position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W)
           && MathF.Abs(position.X) <= MaxExtent && MathF.Abs(position.Y) <= MaxExtent && MathF.Abs(position.Z) <= MaxExtent;

    /// <summary>A step threw: blame the bodies whose state is no longer finite or has left the world, else stop physics.</summary>
    private void StepFailed(Exception e)
    {
        stepping = false;
        if (working is { } culprit)
        {
            working = null;
            TakeOutOfPlay(culprit, $"\"{culprit.Name}\" cannot be simulated ({e.GetType().Name}: {MessageText.OneLine(e.Message)})");
            return;
        }
        float limit = MaxExtent * unitScale;
        int blamed = 0;
        foreach (var b in bodies.Concat(ownBodies))
        {
            var jb = b.Jitter;
            if (!jb.IsValid) continue;
            var p = jb.Position;
            var v = jb.Velocity;
            bool astray = !float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z)
                          || MathF.Abs(p.X) > limit || MathF.Abs(p.Y) > limit || MathF.Abs(p.Z) > limit;
            if (!astray) continue;
            blamed++;
            TakeOutOfPlay(b.Anchor.SceneObject, $"the body of \"{b.Anchor.SceneObject.Name}\" left the physics world ({e.GetType().Name}: {e.Message})");
        }
        if (blamed > 0) return;
        halted = true;
        Diagnostics.Error($"physics: a step failed ({e.GetType().Name}: {MessageText.OneLine(e.Message)}); physics stops for this level");
    }
}
