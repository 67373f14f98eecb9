using System.Numerics;
using Mechanics.Decorating;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;
using ToyPress.Engine.UI;

namespace Bot;

/// <summary>What the bots see of the decorating step: a spot on the toy's top to tap, clear of the buttons and of laid pieces.</summary>
public static class DecorSight
{
    /// <summary>A screen point that lands on the toy's surface, not on a button, away from every piece already laid; null when none is found.</summary>
    public static Vector2? FreeSpot(DecoratingStep step, Random random, float spread = 0.8f)
    {
        var surfaces = new List<Collider>();
        foreach (var c in step.Toy.SceneObject.GetComponentsInChildren<Collider>())
            if (c.IsActiveAndEnabled && step.SurfaceMask.Contains(c.SceneObject.Layer)) surfaces.Add(c);
        if (surfaces.Count == 0) return null;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var c = surfaces[random.Next(surfaces.Count)];
            var half = c is BoxCollider box ? box.Size * 0.5f : new Vector3(0.5f);
            var local = c.Center + new Vector3(Spread(random) * half.X, half.Y, Spread(random) * half.Z) * spread;
            var world = c.Transform.TransformPoint(local);
            if (BotView.ScreenOf(world) is not { } p || !BotView.OnScreen(p, 8f)) continue;
            if (UiEvents.HitTest(step.Scene, UiLayout.ScreenToReference(p)) is not null) continue;
            if (!step.SurfaceHit(p, out var hit)) continue;
            bool clear = true;
            foreach (var piece in step.Placed)
                if (Vector3.Distance(piece.Transform.Position, hit.Point) < 0.7f) clear = false;
            if (clear) return p;
        }
        return null;
    }

    /// <summary>How many pieces a bot lays before it is done: a few, never more than the step takes.</summary>
    public static int PiecesWanted(DecoratingStep step, Random random) => Math.Min(step.MaxPieces, 3 + random.Next(3));

    private static float Spread(Random random) => random.NextSingle() * 2f - 1f;
}
