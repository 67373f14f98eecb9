using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.UI;

/// <summary>
/// A rectangle on the reference canvas (y down), placed inside the nearest parent UiRect (or the
/// whole canvas): anchors are fractions of the parent, the pivot a fraction of this rectangle,
/// anchoredPosition the pivot's offset from the anchor point and sizeDelta the size beyond the
/// anchors' span, in reference pixels.
/// </summary>
public sealed class UiRect : Component
{
    [LevelData] public Vector2 anchorMin = new(0.5f, 0.5f);
    [LevelData] public Vector2 anchorMax = new(0.5f, 0.5f);
    [LevelData] public Vector2 pivot = new(0.5f, 0.5f);
    [LevelData] public Vector2 anchoredPosition;
    [LevelData] public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// When set, the pivot sits where this world point appears through the main camera, offset by
    /// anchoredPosition; the anchors and parent rectangles are not used. Read when drawn, so it
    /// follows a point moved earlier in the same frame.
    /// </summary>
    [LevelData] public Transform? followWorld;

    /// <summary>The nearest UiRect on a parent object, or null when this one sits on the canvas.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UiRect>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The laid-out rectangle in reference pixels, ignoring transform scale.</summary>
    public RectF ReferenceRect
    {
        get
        {
            if (followWorld.IsPresent()) return FollowedRect(followWorld);
            var parent = ParentRect?.ReferenceRect ?? UiLayout.Canvas;
            float minX = parent.X + anchorMin.X * parent.Width;
            float maxX = parent.X + anchorMax.X * parent.Width;
            float minY = parent.Y + anchorMin.Y * parent.Height;
            float maxY = parent.Y + anchorMax.Y * parent.Height;
            float w = maxX - minX + sizeDelta.X;
            float h = maxY - minY + sizeDelta.Y;
            float px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
            float py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
            return new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
        }
    }

    // Far off the canvas when the point is behind the camera or there is no camera to look through.
    private static readonly Vector2 OffCanvas = new(-1e6f, -1e6f);

    private RectF FollowedRect(Transform target)
    {
        var at = OffCanvas;
        if (Rendering.Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(target.Position);
            if (screen.Z > 0 && float.IsFinite(screen.X) && float.IsFinite(screen.Y))
                at = UiLayout.ScreenToReference(new Vector2(screen.X, screen.Y));
        }
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) at = OffCanvas;
        float px = at.X + anchoredPosition.X, py = at.Y + anchoredPosition.Y;
        return new RectF(px - pivot.X * sizeDelta.X, py - pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
    }

    /// <summary>The pivot point in reference pixels.</summary>
    public Vector2 PivotPoint
    {
        get
        {
            var r = ReferenceRect;
            return new Vector2(r.X + pivot.X * r.Width, r.Y + pivot.Y * r.Height);
        }
    }

    /// <summary>
    /// The rectangle as drawn and hit: scaled by this object's local scale about its pivot, then by
    /// each parent UiRect's scale about that parent's pivot (a pulsing button grows in place).
    /// </summary>
    public RectF DrawnRect
    {
        get
        {
            var r = ReferenceRect;
            for (var u = this; u is not null; u = u.ParentRect)
            {
                var s = u.Transform.LocalScale;
                if (s.X != 1f || s.Y != 1f) r = r.ScaledAbout(u.PivotPoint, s.X, s.Y);
            }
            return r;
        }
    }

    /// <summary>The combined x/y scale of this rectangle and its parents, for sizing text and corners.</summary>
    public Vector2 DrawnScale
    {
        get
        {
            var k = Vector2.One;
            for (var u = this; u is not null; u = u.ParentRect)
            {
                var s = u.Transform.LocalScale;
                k *= new Vector2(s.X, s.Y);
            }
            return k;
        }
    }

    /// <summary>The drawn rectangle of an object: its own UiRect, else the nearest parent's, else the canvas.</summary>
    public static RectF RectOf(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var own = o.GetComponent<UiRect>() ?? o.GetComponentInParent<UiRect>();
        return own?.DrawnRect ?? UiLayout.Canvas;
    }
}
