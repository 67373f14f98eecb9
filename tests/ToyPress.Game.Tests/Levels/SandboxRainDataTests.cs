using ToyPress.Engine.Levels;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Levels;

/// <summary>The sandbox rain's counts say how many pieces fall; a count that cannot be meant is refused where it is written.</summary>
public sealed class SandboxRainDataTests
{
    public SandboxRainDataTests() => LevelReader.RegisterAssembly(GameAssembly.Assembly);

    [Theory]
    [InlineData("\"count\": -5", "count: -5 is out of range (expected a number from 0 to 10000)")]
    [InlineData("\"perFrame\": 0", "perFrame: 0 is out of range (expected a number from 1 to 1000)")]
    [InlineData("\"perFrame\": -20", "perFrame: -20 is out of range (expected a number from 1 to 1000)")]
    public void A_count_that_cannot_be_meant_is_refused(string keys, string fault)
    {
        string json = $$"""{ "objects": [ { "components": [ { "type": "Sandbox.SandboxRain", {{keys}} } ] } ] }""";
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse(json, "rain.json"));
        Assert.Equal("rain.json: objects[0].components[0] (Sandbox.SandboxRain)." + fault, e.Message);
    }
}
