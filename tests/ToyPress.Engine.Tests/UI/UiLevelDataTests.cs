/*
 * Checks that UI components, sprites and nested layout come out of JSON level data as written. One
 * test parses and builds a single level, then reads the typed fields and the resolved reference
 * rectangles of each object.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.UI;

namespace ToyPress.Engine.Tests.UI;

public class UiLevelDataTests
{
    /// <summary>
    /// Sprites are declared once under "assets" and used by "#name". The rectangles depend on
    /// nesting, as "mark" and "caption" are laid out inside "finish", so moving that object shifts
    /// the numbers expected for both.
    /// </summary>
    private const string Level = """
    {
      "assets": {
        "round": { "kind": "sprite", "shape": "Circle", "color": [1, 0.5, 0, 1] },
        "check": { "kind": "sprite", "image": "ui/check.png" }
      },
      "objects": [
        { "id": "bar", "components": [
            { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 60], "sizeDelta": [-80, 60] },
            { "type": "Slider", "minValue": 0, "maxValue": 1, "value": 0.25, "fillColor": [0, 1, 0, 1] } ] },
        { "id": "finish", "active": false, "components": [
            { "type": "UiRect", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -300], "sizeDelta": [320, 320] },
            { "type": "Button", "label": "Done", "sprite": "#round", "fontSize": 64 } ],
          "children": [
            { "id": "mark", "components": [
                { "type": "UiRect", "sizeDelta": [120, 120] },
                { "type": "Image", "sprite": "#check", "color": [1, 1, 1, 0.8] } ] },
            { "id": "caption", "components": [
                { "type": "UiRect", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 0], "sizeDelta": [0, 80] },
                { "type": "Label", "text": "Finish!", "alignment": "Left", "fontSize": 40 } ] } ] }
      ]
    }
    """;

    [Fact]
    public void Ui_controls_and_sprites_come_from_level_data()
    {
        var scene = new Scene();
        var level = LevelReader.Parse(Level, "ui.json").Build(scene);

        var slider = level.Object("bar").GetComponent<Slider>()!;
        Assert.Equal(0.25f, slider.Value);
        // The anchors span the full width of 1080, and sizeDelta takes off 80, leaving 1000
        // centred from x = 40. The pivot at the bottom puts the lower edge at y = 60.
        Assert.Equal(new RectF(40, 60, 1000, 60), level.Object("bar").GetComponent<UiRect>()!.ReferenceRect);

        var finish = level.Object("finish");
        // The object is inactive, yet its components, children and rectangles can still be read.
        Assert.False(finish.ActiveSelf);
        var button = finish.GetComponent<Button>()!;
        Assert.Equal("Done", button.label);
        Assert.Equal(SpriteShape.Circle, button.sprite!.Shape);
        Assert.Equal("round", button.sprite.Name);
        // The anchor is the middle of the top edge, (540, 1920). Moving down 300 puts the centre
        // at 1620, and half the size of 320 is taken off to give the corner (380, 1460).
        Assert.Equal(new RectF(380, 1460, 320, 320), finish.GetComponent<UiRect>()!.ReferenceRect);

        var image = level.Object("mark").GetComponent<Image>()!;
        Assert.Equal(SpriteShape.Image, image.sprite!.Shape);
        Assert.Equal("ui/check.png", image.sprite.ImagePath);
        Assert.Equal(new ColorRgba(1, 1, 1, 0.8f), image.DrawColor);
        // No anchors or position are given for this object, and it lands on the centre of its
        // parent.
        Assert.Equal(new Vector2(540, 1620), level.Object("mark").GetComponent<UiRect>()!.ReferenceRect.Center);

        var label = level.Object("caption").GetComponent<Label>()!;
        Assert.Equal(TextAlignment.Left, label.alignment);
        // Anchored to the parent's top edge at 1460 + 320 = 1780 with the pivot at its own bottom,
        // the caption sits directly above the button and takes its full width.
        Assert.Equal(new RectF(380, 1780, 320, 80), level.Object("caption").GetComponent<UiRect>()!.ReferenceRect);
    }
}
