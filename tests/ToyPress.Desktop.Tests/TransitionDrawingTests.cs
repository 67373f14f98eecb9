using System.Numerics;
using Raylib_cs;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Window;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.UI;
using EngineImage = ToyPress.Engine.UI.Image;

using static ToyPress.Desktop.Tests.WindowScenes;

namespace ToyPress.Desktop.Tests;

/// <summary>Nothing comes or goes between two frames: controls fade in and out, a new level fades in over the old one.</summary>
public sealed class TransitionDrawingTests
{
    // Red share of the centre of the window: 0 for the background, 1 for the full red card.
    private static float Redness(ScreenPixels p)
    {
        var (r, g, _) = p.Average(250, 460, 40, 40);
        return (r - g) / 255f;
    }

    [WindowFact]
    public void ACardShownFadesInAndOneHiddenFadesOut()
    {
        InWindow(renderer =>
        {
            var scene = new Scene();
            var card = scene.CreateObject("Card");
            var rect = card.AddComponent<UiRect>();
            rect.sizeDelta = new Vector2(600, 600);
            card.AddComponent<EngineImage>().color = new ColorRgba(1, 0, 0);
            card.SetActive(false);

            Assert.True(Redness(RunFrames(scene, renderer, 3)) < 0.05f, "hidden card drawn");
            card.SetActive(true);
            float first = Redness(RunFrames(scene, renderer, 2));
            Assert.True(first is > 0.05f and < 0.6f, $"the card's second frame is {first} red: not fading in");
            Assert.True(Redness(RunFrames(scene, renderer, 20)) > 0.9f, "the card never came in fully");

            card.SetActive(false);
            float leaving = Redness(RunFrames(scene, renderer, 2));
            Assert.True(leaving is > 0.2f and < 0.95f, $"the card's second frame hidden is {leaving} red: not fading out");
            Assert.True(Redness(RunFrames(scene, renderer, 20)) < 0.05f, "the hidden card stayed");
        });
    }

    [WindowFact]
    public void ANewLevelFadesInOverTheLastPictureOfTheOldOne()
    {
        InWindow(renderer =>
        {
            var scene = new Scene();
            var loader = new LevelLoader(scene);
            loader.Loaded += _ => renderer.ReleaseLevelResources();
            string Level(string color) => $$"""
                { "objects": [ { "name": "Card", "components": [ { "type": "UiRect", "sizeDelta": [2000, 3000] },
                  { "type": "Image", "color": {{color}} } ] } ] }
                """;
            loader.LoadFromString(Level("[1, 0, 0, 1]"), "red.json");
            Assert.True(Redness(RunFrames(scene, renderer, 5)) > 0.9f, "the red level is not red");

            // Asked for during a frame, as the end panel's button does.
            scene.RunAtFrameStart(() => loader.LoadFromString(Level("[0, 0, 1, 1]"), "blue.json"));
            // The frame in which the load was asked for still shows the red level, fully.
            Assert.True(Redness(RunFrames(scene, renderer, 1)) > 0.9f, "the old level left before the switch");
            float mixed = Redness(RunFrames(scene, renderer, 3));
            Assert.True(mixed is > 0.1f and < 0.9f, $"just after the switch the picture is {mixed} red: a cut, not a fade");
            Assert.True(Redness(RunFrames(scene, renderer, 30)) < 0.05f, "the old level's picture stayed");
        });
    }
}
