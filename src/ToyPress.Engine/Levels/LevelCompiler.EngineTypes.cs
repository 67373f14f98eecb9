using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>The engine's own value and asset types that level files write in their own forms.</summary>
internal sealed partial class LevelCompiler
{
    private static readonly string[] EngineAssetKinds = System.Array.Empty<string>();

    private ValueSource? TryParseEngineType(JsonElement el, Type type, string path, ValueScope scope) => null;

    private static string? ExpectEngineType(Type type) => null;

    private static bool IsEngineAssetType(Type type) => false;

    private object? BuildEngineAsset(string kind, AssetEntry a, Dictionary<string, JsonElement> keys) => null;
}
