/*
 * Carries a finger's press, drag and let-go over to the pieces on the toy. Update calls Press when
 * the finger lands, Drag while it stays down with a piece held, and Release once it is up. The
 * three share held, heldSpin and trail: Press resets the trail, each frame adds a sample, and
 * Release reads the speed from it. SurfaceHit finds the spot under the finger and Place sets the
 * piece there.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Tweening;
using ToyPress.Engine.UI;

namespace Mechanics.Decorating;

// Laying, dragging and flicking pieces on the toy's surface.
public sealed partial class DecoratingStep
{
    private const float TrailSeconds = 0.1f;

    private void Press()
    {
        held = null;
        trail.Clear();
        // A press on the strip or the finish button is theirs, not a tap on the toy behind them.
        if (UiEvents.PressedButton is not null) return;
        if (!SurfaceHit(Pointer.Position, out var hit)) return;
        held = Nearest(hit.Point);
        if (held is null)
        {
            // Laid pieces were tried first, so they can still be moved when the toy is full.
            if (placed.Count >= maxPieces || chosen is null) return;
            held = Lay(chosen, hit);
        }
        else heldSpin = SpinOf(held);
        Remember();
    }

    private void Drag()
    {
        // Sampled even when the finger has left the toy; the piece then waits at its last spot,
        // but the flick still counts.
        Remember();
        if (held is null || !held.IsPresent()) return;
        if (SurfaceHit(Pointer.Position, out var hit)) Place(held, hit, heldSpin);
    }

    private void Release()
    {
        var piece = held;
        // Cleared before any return, or Update would call Release again every frame.
        held = null;
        if (piece is null || !piece.IsPresent()) return;
        if (FlickVelocity() is { } velocity) Flick(piece, velocity);
    }

    private Topping Lay(Topping template, RaycastHit hit)
    {
        heldSpin = GameRandom.Range(0f, MathF.Tau);
        var piece = Templates.Spawn(template, hit.Point, Quaternion.Identity, toy);
        // Read before the shrink, as the pop grows back to it; only X is passed on, so a
        // template's scale should be even.
        var size = piece.Transform.LocalScale;
        Place(piece, hit, heldSpin);
        piece.Transform.LocalScale = size * 0.01f;
        Tween.Scale(piece.Transform, size.X, popTime);
        placed.Add(piece);
        OnPlaced?.Invoke(this, piece);
        return piece;
    }

    private static void Place(Topping piece, RaycastHit hit, float spin)
    {
        var normal = Vector3.Normalize(hit.Normal);
        piece.Transform.Position = hit.Point + normal * piece.Lift;
        // The right-hand turn applies first: spin about the piece's own up, then tilt onto the
        // surface. SpinOf relies on this order.
        piece.Transform.Rotation = FromUp(normal) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin);
    }

    // The turn about the piece's own up axis, kept while it is dragged.
    private static float SpinOf(Topping piece)
    {
        var up = piece.Transform.Up;
        var unspun = Quaternion.Inverse(FromUp(up)) * piece.Transform.Rotation;
        var side = Vector3.Transform(Vector3.UnitX, unspun);
        // A spin of s takes X to (cos s, 0, -sin s), so a quarter turn gives (0, 0, -1) and
        // Atan2(1, 0) = π/2.
        return MathF.Atan2(-side.Z, side.X);
    }

    /// <summary>The turn that brings the piece's up axis onto a surface normal.</summary>
    public static Quaternion FromUp(Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        float d = Vector3.Dot(Vector3.UnitY, n);
        // Near straight up or down the cross product vanishes and could not be normalized.
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private void Flick(Topping piece, Vector2 screenVelocity)
    {
        // Off the list before it flies, so it frees its slot and cannot be grabbed again.
        placed.Remove(piece);
        OnFlicked?.Invoke(this, piece);
        var camera = Camera.Main;
        var away = camera is null
            ? Vector3.UnitX
            : Vector3.Normalize(camera.Transform.Right * screenVelocity.X - camera.Transform.Up * screenVelocity.Y);
        var to = piece.Transform.Position + away * 4f + Vector3.UnitY * 1.5f;
        Tween.Move(piece.Transform, to, 0.35f);
        Tween.Scale(piece.Transform, 0.01f, 0.35f).OnComplete(() =>
        {
            if (piece.IsPresent()) piece.SceneObject.Destroy();
        });
    }

    private Topping? Nearest(Vector3 point)
    {
        Topping? best = null;
        // Starting at the radius makes it the limit; on a tie the later-laid piece wins.
        float bestDistance = grabRadius;
        foreach (var p in placed)
        {
            float d = Vector3.Distance(p.Transform.Position, point);
            if (d <= bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Where a screen point's camera ray meets the toy's surface.</summary>
    public bool SurfaceHit(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(screen);
        return Physics.Raycast(ray, out hit, 1000f, surfaceMask);
    }

    private void Remember()
    {
        float now = Time.TimeSinceStart;
        // Stored in reference pixels, the unit of flickSpeed.
        trail.Enqueue((now, UiLayout.ScreenToReference(Pointer.Position)));
        while (trail.Count > 2 && now - trail.Peek().Time > TrailSeconds) trail.Dequeue();
    }

    // Fast enough at the let-go, over the last tenth of a second, to throw the piece off.
    private Vector2? FlickVelocity()
    {
        Remember();
        if (trail.Count < 2) return null;
        var first = trail.Peek();
        var last = trail.Last();
        float dt = last.Time - first.Time;
        if (dt <= 0) return null;
        // Average over the trail: with flickSpeed 2200, 300 pixels in 0.1 s (3000) flicks, 200
        // (2000) does not.
        var v = (last.At - first.At) / dt;
        return v.Length() >= flickSpeed ? v : null;
    }
}
