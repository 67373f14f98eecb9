/*
 * Checks how the sound choice is read from and written to the settings file in a temporary folder.
 * ReadFrom puts the given text on disk, clears the static Diagnostics and reads through a new
 * SettingsStore, so the warnings counted afterwards come from that read.
 */
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Desktop.Tests;

/// <summary>The sound choice in settings.json: read back, and a bad value taken as on with one warning.</summary>
public sealed class SoundSettingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("toypress-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Null writes nothing and reads whatever is in the folder: no file in the first theory, the
    /// file just written in the last test.
    /// </summary>
    private bool ReadFrom(string? fileText)
    {
        if (fileText is not null) File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), fileText);
        Diagnostics.Clear();
        return SoundSetting.Read(new SettingsStore(folder));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("{}", true)]
    [InlineData("""{ "sound": 1 }""", true)]
    [InlineData("""{ "sound": 0, "lastCompletedLevel": 2 }""", false)]
    public void AGoodValueOrNoneIsReadWithoutComplaint(string? file, bool on)
    {
        Assert.Equal(on, ReadFrom(file));
        Assert.DoesNotContain(Diagnostics.Messages, m => m.StartsWith("warning:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the numbers 0 and 1 count; 0.5 must not be rounded to off, nor [0] unwrapped.
    /// </summary>
    [Theory]
    [InlineData("""{ "sound": 7 }""")]
    [InlineData("""{ "sound": -1 }""")]
    [InlineData("""{ "sound": "off" }""")]
    [InlineData("""{ "sound": 0.5 }""")]
    [InlineData("""{ "sound": [0] }""")]
    public void ADamagedOrWrongTypedValueIsOnWithOneWarning(string file)
    {
        Assert.True(ReadFrom(file));
        Assert.Single(Diagnostics.Messages, m => m.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChoiceIsKeptAndReadBack()
    {
        // Off goes first because on is also the answer when nothing was saved; only a false read
        // back proves the write.
        SoundSetting.Write(new SettingsStore(folder), on: false);
        Assert.False(ReadFrom(null));
        SoundSetting.Write(new SettingsStore(folder), on: true);
        Assert.True(ReadFrom(null));
        Assert.Contains("\"sound\": 1", File.ReadAllText(Path.Combine(folder, SettingsStore.FileName)));
    }
}
