using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Engine.UI;

/// <summary>
/// Feeds the pointer to the buttons, once per frame right after the pointer is read. A press goes to
/// the topmost reacting button under it (the last in hierarchy order); the release clicks that button
/// when it is still over it. The pointer is not consumed: the game sees the same press.
/// </summary>
public static class UiEvents
{
    private static Button? pressed;

    /// <summary>The button the current press began on, if any.</summary>
    public static Button? PressedButton => pressed;

    public static void Process(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (pressed is not null && (pressed.SceneObject.Scene != scene || !pressed.CanReact)) Release();

        if (Pointer.GoesDown)
        {
            Release();
            var p = UiLayout.ScreenToReference(Pointer.Position);
            pressed = HitTest(scene, p);
            if (pressed is not null) pressed.IsPressed = true;
            return;
        }
        if (pressed is null) return;

        bool over = Contains(pressed, UiLayout.ScreenToReference(Pointer.Position));
        if (Pointer.IsDown)
        {
            pressed.IsPressed = over;
            return;
        }
        var button = pressed;
        Release();
        if (Pointer.GoesUp && over) button.Click();
    }

    /// <summary>The topmost button that would take a press at a reference point, or null.</summary>
    public static Button? HitTest(Scene scene, Vector2 referencePoint)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Button? hit = null;
        // Hierarchy order, depth first, walked in place: every press asks.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) HitTest(roots[i], referencePoint, ref hit);
        return hit;
    }

    private static void HitTest(SceneObject o, Vector2 referencePoint, ref Button? hit)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button b && b.CanReact && Contains(b, referencePoint)) hit = b;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) HitTest(t.GetChild(i).SceneObject, referencePoint, ref hit);
    }

    /// <summary>Forgets a press in progress (a level being replaced, a test starting).</summary>
    public static void Reset() => Release();

    private static bool Contains(Button b, Vector2 referencePoint) => UiRect.RectOf(b.SceneObject).Contains(referencePoint);

    private static void Release()
    {
        if (pressed is not null) pressed.IsPressed = false;
        pressed = null;
    }
}
