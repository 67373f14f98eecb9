using Raylib_cs;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Screens;

/// <summary>
/// The game's home: its name, and Play (the next toy), Toys, Shelf, the sound choice and Quit on a white card laid
/// out on the reference canvas as the pause panel is.
/// </summary>
public sealed class HomeScreen
{
    public const float ButtonWidth = 620f, ButtonHeight = 150f, ButtonGap = 36f;
    public const float CardWidth = 780f;

    public static readonly HomeAction[] Controls = [HomeAction.Play, HomeAction.Toys, HomeAction.Shelf, HomeAction.Sound, HomeAction.Quit];

    private readonly MenuTap tap = new();

    /// <summary>The name of the toy Play opens, shown under the button.</summary>
    public string NextToy { get; set; } = "";

    public bool SoundOn { get; set; } = true;

    public static string Title => "ToyPress";

    public string LabelOf(HomeAction control) => control switch
    {
        HomeAction.Play => "Play",
        HomeAction.Toys => "Toys",
        HomeAction.Shelf => "Shelf",
        HomeAction.Sound => SoundOn ? "Sound: on" : "Sound: off",
        HomeAction.Quit => "Quit",
        _ => "",
    };

    // The card shrinks with the canvas, as the pause panel's does, so it stays whole in a low landscape window.
    private static float Fit
    {
        get
        {
            var c = UiLayout.Canvas;
            return Math.Clamp(MathF.Min((c.Width - 80f) / CardWidth, (c.Height - 80f) / 1700f), 0.3f, 1f);
        }
    }

    public static RectF TitleRect
    {
        get
        {
            var c = UiLayout.Canvas;
            float k = Fit;
            return new RectF(c.X, c.Center.Y - 800f * k, c.Width, 260f * k);
        }
    }

    public static RectF CardRect
    {
        get
        {
            var c = UiLayout.Canvas;
            float k = Fit;
            float h = 120f + Controls.Length * (ButtonHeight + ButtonGap) + 40f;
            return new RectF(c.Center.X - CardWidth * k / 2, c.Center.Y - 440f * k, CardWidth * k, h * k);
        }
    }

    public static RectF RectOf(HomeAction control)
    {
        int row = Array.IndexOf(Controls, control);
        if (row < 0) throw new ArgumentOutOfRangeException(nameof(control), control, "not a control of the home screen");
        var card = CardRect;
        float k = Fit;
        // Play's row is taller: the next toy's name sits under its label.
        float top = card.Y + (60f + row * (ButtonHeight + ButtonGap) + (row > 0 ? 60f : 0f)) * k;
        float height = (row == 0 ? ButtonHeight + 60f : ButtonHeight) * k;
        return new RectF(card.Center.X - ButtonWidth * k / 2, top, ButtonWidth * k, height);
    }

    /// <summary>Skips a press under way: the one that brought the player here.</summary>
    public void Enter(bool downNow) => tap.Reset(downNow);

    public HomeAction Update(bool down, System.Numerics.Vector2 screenPosition)
    {
        tap.Update(down, screenPosition);
        foreach (var control in Controls)
        {
            if (!tap.ClickedOn(RectOf(control))) continue;
            if (control == HomeAction.Sound) SoundOn = !SoundOn;
            return control;
        }
        return HomeAction.None;
    }

    public void Draw(Font font)
    {
        MenuDrawing.Background();
        float k = Fit;
        var title = TitleRect;
        MenuDrawing.Text(font, Title, title with { Height = title.Height * 0.7f }, 170f * k, MenuDrawing.Ink);
        MenuDrawing.Text(font, "Make a toy, keep it on your shelf", title with { Y = title.Y + title.Height * 0.7f, Height = title.Height * 0.3f },
            54f * k, MenuDrawing.SoftInk);
        MenuDrawing.Card(CardRect, 0.1f);
        foreach (var control in Controls)
        {
            var rect = RectOf(control);
            var colour = control switch
            {
                HomeAction.Play => MenuDrawing.Green,
                HomeAction.Toys => MenuDrawing.Blue,
                HomeAction.Shelf => MenuDrawing.Violet,
                HomeAction.Sound => MenuDrawing.Orange,
                _ => MenuDrawing.Rose,
            };
            bool held = tap.Holds(rect);
            if (control == HomeAction.Play)
            {
                MenuDrawing.Button(font, rect, "", colour, held);
                MenuDrawing.Text(font, LabelOf(control), rect with { Height = rect.Height * 0.62f, Y = rect.Y + rect.Height * 0.06f }, 74f * k, MenuDrawing.White);
                MenuDrawing.Text(font, NextToy, rect with { Y = rect.Y + rect.Height * 0.58f, Height = rect.Height * 0.3f }, 44f * k, MenuDrawing.White);
            }
            else
            {
                MenuDrawing.Button(font, rect, LabelOf(control), colour, held, 62f * k);
            }
        }
    }
}
