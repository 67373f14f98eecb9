using Bot;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Game.Tests.EndToEnd;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Bot;

/// <summary>The bot plays levels that the reader accepts but that no shipped toy is made like.</summary>
public sealed class BotOnOddLevelsTests : IDisposable
{
    public BotOnOddLevelsTests()
    {
        LevelReader.RegisterAssembly(GameAssembly.Assembly);
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose()
    {
        Pointer.Source = null;
        Pointer.Reset();
        Layers.Reset();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fill_move_plane_without_parts_measures_nothing_for_the_bot_either(int seed)
    {
        string file = Path.Combine(TestPaths.RepoRoot(), "levels", "00-pudding.json");
        string text = File.ReadAllText(file).Replace("\"parts\": [ \"@partCentre\", \"@partMiddle\", \"@partOuter\" ]", "\"parts\": []");
        Assert.Contains("\"parts\": []", text);
        GameRandom.SetSeed(seed);
        var scene = new Scene();
        var loader = new LevelLoader(scene, new LevelCatalog(Path.GetDirectoryName(file)!));
        var bot = new PlayerBot(seed);
        Pointer.Reset();
        Pointer.Source = bot;
        try
        {
            loader.LoadFromString(text, "pudding.json");
            // Long enough for the bot to pour into the mold, where it looks at the plane's heights.
            for (int f = 0; f < 1500 && !bot.IsDone; f++) scene.Frame(1f / 60);
        }
        finally
        {
            Pointer.Source = null;
            scene.Clear();
            (scene.Physics as IDisposable)?.Dispose();
        }
    }
}
