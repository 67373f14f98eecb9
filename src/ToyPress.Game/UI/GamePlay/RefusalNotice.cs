/*
 * Turns each drag refusal in the scene into a timed word above the refused tool. Show sets the
 * text, the tool to follow and an age of zero; Update then advances the age, places the word again
 * and fades it until showTime has passed. A negative age means nothing is showing, so Update
 * returns at once. Awake has to run before the first Show, because SetAlpha scales the alphas
 * recorded there.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Levels;
using ToyPress.Engine.UI;

namespace UI.GamePlay;

/// <summary>
/// A word over a tool whose action was refused, so the player learns why it shook or went home: shown at once,
/// held a moment, then faded out. The texts come with the level, with plain defaults.
/// </summary>
public sealed class RefusalNotice : Component
{
    [LevelData, LevelRequired] private UiRect word = null!;
    [LevelData, LevelRequired] private Label label = null!;
    [LevelData] private Image? background = null;
    [LevelData] private string noTargetText = "Bring it over the toy";
    [LevelData] private string busyText = "Wait a moment";
    [LevelData] private string onRimText = "Away from the edge";
    [LevelData] private string outOfReachText = "Back to its place";
    [LevelData, LevelRange(0.2, 10)] private float showTime = 1.6f;

    private const float FadeTime = 0.3f;
    private float age = -1;
    private Transform? over;
    private float labelAlpha = 1, backgroundAlpha = 1;
    private DragRefusals? refusals;
    /// <summary>
    /// Held in a field so that OnDestroy removes the same delegate Start added.
    /// </summary>
    private readonly EventHandler<DragRefusedEventArgs> refused;

    public RefusalNotice() => refused = (_, e) => Show(e);

    /// <summary>The text shown now, or null when the word is hidden.</summary>
    public string? Shown => word.IsPresent() && word.SceneObject.ActiveSelf ? label.text : null;

    protected override void Awake()
    {
        // Read before any fade overwrites the colours; a later read could take a half-faded alpha
        // as full.
        labelAlpha = label.color.A;
        if (background.IsPresent()) backgroundAlpha = background.color.A;
        word.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        refusals = DragRefusals.Of(Scene);
        refusals.OnRefused += refused;
    }

    protected override void OnDestroy()
    {
        if (refusals is not null) refusals.OnRefused -= refused;
    }

    public string TextFor(DragRefusalReason reason) => reason switch
    {
        DragRefusalReason.Busy => busyText,
        DragRefusalReason.OnRim => onRimText,
        DragRefusalReason.OutOfReach => outOfReachText,
        _ => noTargetText,
    };

    private void Show(DragRefusedEventArgs e)
    {
        if (e.Tool.IsDestroyed || !word.IsPresent()) return;
        label.text = TextFor(e.Reason);
        over = e.Tool.Transform;
        // A refusal during an earlier word's fade restarts the full showTime.
        age = 0;
        SetAlpha(1);
        Place();
        word.SceneObject.SetActive(true);
    }

    /// <summary>Above the tool, kept whole inside the canvas however near an edge the tool stands.</summary>
    private void Place()
    {
        if (!over.IsPresent() || Camera.Main is not { } camera) return;
        var seen = camera.WorldToScreenPoint(over.Position);
        // Written as a negation so a NaN depth is rejected too; the word then keeps its last
        // position.
        if (!(seen.Z > 0) || !float.IsFinite(seen.X) || !float.IsFinite(seen.Y)) return;
        var at = UiLayout.ScreenToReference(new Vector2(seen.X, seen.Y));
        var canvas = UiLayout.Canvas;
        var size = word.sizeDelta;
        const float Margin = 24, Above = 150;
        // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to
        // the lower for a word too wide to fit. On a canvas from 0 to 1000, a width of 200 allows
        // 124 to 876.
        float x = Math.Clamp(at.X, canvas.X + size.X / 2 + Margin, MathF.Max(canvas.X + size.X / 2 + Margin, canvas.Right - size.X / 2 - Margin));
        float y = Math.Clamp(at.Y - Above, canvas.Y + size.Y + Margin, MathF.Max(canvas.Y + size.Y + Margin, canvas.Bottom - Margin));
        word.anchorMin = word.anchorMax = Vector2.Zero;
        // The pivot is on the bottom edge, which is why the lower bound of y includes the word's
        // whole height.
        word.pivot = new Vector2(0.5f, 1);
        word.anchoredPosition = new Vector2(x - canvas.X, y - canvas.Y);
    }

    protected override void Update()
    {
        if (age < 0) return;
        age += Time.DeltaTime;
        if (age >= showTime)
        {
            age = -1;
            over = null;
            word.SceneObject.SetActive(false);
            return;
        }
        Place();
        // With showTime 1.6 the alpha factor stays 1 until age 1.3 and is 0.5 at 1.45.
        SetAlpha(Math.Clamp((showTime - age) / FadeTime, 0, 1));
    }

    private void SetAlpha(float k)
    {
        label.color = label.color with { A = labelAlpha * k };
        if (background.IsPresent()) background.color = background.color with { A = backgroundAlpha * k };
    }
}
