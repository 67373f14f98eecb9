/*
 * Checks how SettingsStore loads, changes and saves whole-number settings in settings.json. The
 * constructor reads the file, the setters change the store in memory, and Save merges those
 * changes into what is on disk, guarded by a .lock file. Unusable content is moved aside and
 * reported, and the store starts empty. Tests usually open a second store on the same folder to
 * see what was really written. Diagnostics is static, so the constructor clears it before each
 * test.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder dir = new();

    public SettingsStoreTests() => Diagnostics.Clear();

    public void Dispose() => dir.Dispose();

    private string SettingsFile => dir.File("settings.json");

    [Fact]
    public void Values_survive_a_save_and_a_fresh_start()
    {
        var store = new SettingsStore(dir.Path);
        Assert.False(store.HasKey("tutorialShown"));
        // A missing key gives 0, or the caller's default when one is passed.
        Assert.Equal(0, store.GetInt("tutorialShown"));
        Assert.Equal(7, store.GetInt("tutorialShown", 7));
        store.SetInt("tutorialShown", 1);
        store.SetInt("volume", -3);
        Assert.True(store.Save());

        // A new store has only the file to go by, so these values must have been written to disk.
        var again = new SettingsStore(dir.Path);
        Assert.Equal(1, again.GetInt("tutorialShown"));
        Assert.Equal(-3, again.GetInt("volume"));
        again.DeleteKey("volume");
        Assert.False(again.HasKey("volume"));
        Assert.Empty(Diagnostics.Messages);
    }

    [Fact]
    public void Saving_writes_plain_json_and_leaves_no_temporary_file()
    {
        // Neither folder exists yet; Save has to create both.
        var store = new SettingsStore(Path.Combine(dir.Path, "nested", "folder"));
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        store.SetInt("a", 5);
        Assert.True(store.Save());
        var folder = Path.Combine(dir.Path, "nested", "folder");
        // The second save replaces an existing file, and neither a temporary nor a lock file may
        // remain.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        var text = File.ReadAllText(Path.Combine(folder, "settings.json"));
        // Keys are written in sorted order although b was set first. Line ends are evened out so
        // the check holds on Windows too.
        Assert.Equal("{\n  \"a\": 5,\n  \"b\": 2\n}\n", text.Replace("\r\n", "\n"));
    }

    /// <summary>
    /// The cases are, in order: cut short, empty, an array at the root, a string value, a fraction,
    /// a number above the int limit of 2147483647, and text that isn't JSON. One bad value makes
    /// the whole file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{ \"tutorialShown\": 1,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"tutorialShown\": \"yes\" }")]
    [InlineData("{ \"tutorialShown\": 1.5 }")]
    [InlineData("{ \"tutorialShown\": 99999999999 }")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_kept_aside_reported_once_and_defaults_are_used(string content)
    {
        File.WriteAllText(SettingsFile, content);

        var store = new SettingsStore(dir.Path);

        Assert.Equal(0, store.GetInt("tutorialShown"));
        Assert.Empty(store.Keys);
        Assert.NotNull(store.DamagedCopyPath);
        Assert.StartsWith("settings.json.damaged-", Path.GetFileName(store.DamagedCopyPath));
        Assert.Equal(content, File.ReadAllText(store.DamagedCopyPath!));
        // The file is moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(SettingsFile));
        var report = Assert.Single(Diagnostics.Messages);
        Assert.Contains(SettingsFile, report);
        Assert.Contains(store.DamagedCopyPath!, report);

        // The store stays usable after the damage, and saving must not touch the copy.
        store.SetInt("tutorialShown", 1);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(store.DamagedCopyPath!));
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("tutorialShown"));
    }

    [Fact]
    public void The_report_says_where_the_json_is_broken()
    {
        File.WriteAllText(SettingsFile, "{\n  \"a\": 1\n  \"b\": 2\n}");
        _ = new SettingsStore(dir.Path);
        Assert.Contains("line 3", Assert.Single(Diagnostics.Messages));
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_copy()
    {
        // The two stores open moments apart, so the copies need different names even then.
        File.WriteAllText(SettingsFile, "first");
        var first = new SettingsStore(dir.Path).DamagedCopyPath!;
        File.WriteAllText(SettingsFile, "second");
        var second = new SettingsStore(dir.Path).DamagedCopyPath!;
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void Whole_numbers_written_with_a_fraction_part_are_accepted()
    {
        // 3.0 has no real fraction and is taken as 3, while 1.5 counts as damage in the cases
        // above.
        File.WriteAllText(SettingsFile, "{ \"a\": 3.0, \"b\": -2 }");
        var store = new SettingsStore(dir.Path);
        Assert.Equal(3, store.GetInt("a"));
        Assert.Equal(-2, store.GetInt("b"));
        Assert.Null(store.DamagedCopyPath);
    }

    [Fact]
    public void A_failed_save_is_reported_and_keeps_the_old_file()
    {
        File.WriteAllText(SettingsFile, "{ \"tutorialShown\": 1 }");
        var store = new SettingsStore(dir.Path);
        // A folder where the save's lock file must go makes the write fail.
        Directory.CreateDirectory(SettingsFile + ".lock");
        store.SetInt("tutorialShown", 0);

        Assert.False(store.Save());

        // The save fails before settings.json is touched, so the old text is intact.
        Assert.Equal("{ \"tutorialShown\": 1 }", File.ReadAllText(SettingsFile));
        Assert.Contains(Diagnostics.Messages, m => m.StartsWith("error: settings not saved", StringComparison.Ordinal));
        Assert.Equal(0, store.GetInt("tutorialShown")); // the change is still there for a later save

        Directory.Delete(SettingsFile + ".lock");
        Assert.True(store.Save());
        // With 9 as the default, a result of 0 proves that the key was stored and isn't just
        // missing.
        Assert.Equal(0, new SettingsStore(dir.Path).GetInt("tutorialShown", 9));
    }

    [Fact]
    public void The_in_memory_store_keeps_values_and_saves_nowhere()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("k", 4);
        // With no file behind it, Save has nothing to write and still reports success.
        Assert.True(store.Save());
        Assert.Equal(4, store.GetInt("k"));
        Assert.Null(store.FilePath);
    }

    [Fact]
    public async Task A_file_another_process_holds_for_a_moment_is_read_again_not_called_damaged()
    {
        File.WriteAllText(SettingsFile, "{ \"level\": 3 }");
        // An exclusive open is what a writer elsewhere looks like (a lock on Unix, a sharing mode on Windows).
        var held = new FileStream(SettingsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        // Lets go after 60 ms, while the constructor below is still trying to read. The store must
        // retry for longer than that before it gives up on the file.
        var release = Task.Run(async () =>
        {
            await Task.Delay(60);
            held.Dispose();
        });

        var store = new SettingsStore(dir.Path);
        // Waits until the handle is closed, and passes on any error from the task.
        await release;

        Assert.Equal(3, store.GetInt("level"));
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(Diagnostics.Messages);
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void A_save_keeps_what_another_store_saved_meanwhile_and_applies_only_its_own_changes()
    {
        // Both stores open while there is no file. The first saves music 1 and shared 1; the
        // second knows nothing of music, yet its save must keep it while adding sound 2 and
        // setting shared to 2.
        var first = new SettingsStore(dir.Path);
        var second = new SettingsStore(dir.Path);
        first.SetInt("music", 1);
        first.SetInt("shared", 1);
        Assert.True(first.Save());
        second.SetInt("sound", 2);
        second.SetInt("shared", 2);
        Assert.True(second.Save());
        // The first store's last change is this deletion, so only that is applied: its own older
        // shared = 1 must not overwrite the 2 on disk.
        first.DeleteKey("music");
        Assert.True(first.Save());

        var again = new SettingsStore(dir.Path);
        Assert.Equal(new[] { "shared", "sound" }, again.Keys);
        Assert.Equal(2, again.GetInt("shared"));
        // Save also takes the merged result into memory, so sound appears in the first store too.
        Assert.Equal(new[] { "shared", "sound" }, first.Keys);
        Assert.Empty(Diagnostics.Messages);
    }

    [Fact]
    public void A_lock_file_left_by_a_process_that_died_is_taken_over()
    {
        File.WriteAllText(SettingsFile + ".lock", "");
        // Dated a minute back, so that it counts as abandoned and not as held by a running
        // process.
        File.SetLastWriteTimeUtc(SettingsFile + ".lock", DateTime.UtcNow.AddMinutes(-1));
        var store = new SettingsStore(dir.Path);
        store.SetInt("a", 1);

        Assert.True(store.Save());

        // The old lock was removed as well, not merely ignored.
        Assert.Equal(new[] { "settings.json" }, dir.Names());
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("a"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_kept_aside_at_once_instead_of_blocking_the_start()
    {
        // Where a pipe can't be made, the test ends here and passes.
        if (!SpecialFiles.TryMakePipe(SettingsFile)) return;

        var store = new SettingsStore(dir.Path);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.DamagedCopyPath);
        Assert.Contains("is not a regular file", Assert.Single(Diagnostics.Messages));
        // The pipe was moved aside, so this save puts a regular file in its place.
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("a"));
    }
}
