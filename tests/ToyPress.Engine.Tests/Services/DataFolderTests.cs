/*
 * Checks where DataFolder.Resolve puts the data folder: the option first, then TOYPRESS_HOME, then
 * a toypress folder under XDG_CONFIG_HOME, then a fallback. Environment variables belong to the
 * whole process, so the old values are read before each test and restored in Dispose.
 */
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Null when unset; setting null removes a variable, so Dispose restores that state too.
    /// </summary>
    private readonly string? home = Environment.GetEnvironmentVariable("TOYPRESS_HOME");
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TOYPRESS_HOME", home);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
    }

    [Fact]
    public void The_option_wins_then_the_home_variable_then_the_config_folder()
    {
        Environment.SetEnvironmentVariable("TOYPRESS_HOME", "/tmp/tp-home");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/tp-xdg");
        Assert.Equal("/tmp/tp-option", DataFolder.Resolve("/tmp/tp-option"));
        Assert.Equal("/tmp/tp-home", DataFolder.Resolve(null));

        // Removing one source uncovers the next. An empty option counts as none.
        Environment.SetEnvironmentVariable("TOYPRESS_HOME", null);
        Assert.Equal(Path.Combine("/tmp/tp-xdg", "toypress"), DataFolder.Resolve(""));

        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
        var fallback = DataFolder.Resolve(null);
        Assert.EndsWith("toypress", fallback);
        Assert.True(Path.IsPathRooted(fallback));
        // The exact fallback is checked on Linux only; elsewhere it must just be absolute and end
        // in toypress.
        if (OperatingSystem.IsLinux())
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "toypress"), fallback);
    }

    [Fact]
    public void A_relative_option_becomes_an_absolute_folder()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves"));
    }
}
