/*
 * Runs SettingsStore against real files in a temporary folder: loading, saving, damaged input,
 * merging between stores, lock files and leftover temporary files. Most tests plant settings.json
 * or save it through a store, then check the store's values, the folder's entries and the messages
 * in the static Diagnostics list. That list and SettingsStore.LockTimeout are shared by the whole
 * process, so the constructor clears the first and the test that shortens the second puts it back.
 * To prove that a value reached the disk, tests build a fresh store on the same folder and read it
 * there.
 */
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so theory rows do not see each
    /// other's files either.
    /// </summary>
    private readonly TempFolder dir = new();

    /// <summary>
    /// Without this, a message left by an earlier test would break the Assert.Empty and
    /// Assert.Single checks on the static list.
    /// </summary>
    public SettingsStoreTests() => Diagnostics.Clear();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Must match the name the store uses inside the folder it is given, or planted files would go
    /// unread.
    /// </summary>
    private string SettingsFile => dir.File("settings.json");

    [Fact]
    public void Values_survive_a_save_and_a_fresh_start()
    {
        var store = new SettingsStore(dir.Path);
        Assert.False(store.HasKey("tutorialShown"));
        Assert.Equal(0, store.GetInt("tutorialShown"));
        Assert.Equal(7, store.GetInt("tutorialShown", 7));
        store.SetInt("tutorialShown", 1);
        store.SetInt("volume", -3);
        Assert.True(store.Save());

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
        // Neither folder exists yet, so the whole path has to be made by the time the first save
        // ends.
        var store = new SettingsStore(Path.Combine(dir.Path, "nested", "folder"));
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // The second save goes over an existing file, a different case from creating it.
        store.SetInt("a", 5);
        Assert.True(store.Save());
        var folder = Path.Combine(dir.Path, "nested", "folder");
        // Listing the whole folder also catches a lock file or temporary file left behind.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        var text = File.ReadAllText(Path.Combine(folder, "settings.json"));
        // "b" was set first but "a" is written first: the file is ordered by key, not by
        // insertion. The Replace lets Windows line endings pass.
        Assert.Equal("{\n  \"a\": 5,\n  \"b\": 2\n}\n", text.Replace("\r\n", "\n"));
    }

    /// <summary>
    /// The rows are an object cut short, an empty file, valid JSON whose root is not an object, and
    /// control characters.
    /// </summary>
    [Theory]
    [InlineData("{ \"tutorialShown\": 1,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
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
        // The damaged file is moved, not copied, which frees the name for the next save.
        Assert.False(File.Exists(SettingsFile));
        var report = Assert.Single(Diagnostics.Messages);
        Assert.Contains(SettingsFile, report);
        Assert.Contains(store.DamagedCopyPath!, report);

        store.SetInt("tutorialShown", 1);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(store.DamagedCopyPath!));
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("tutorialShown"));
    }

    /// <summary>
    /// Each row is valid JSON, so only the one value is at fault. 99999999999 is a whole number but
    /// exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("tutorialShown", "\"yes\"")]
    [InlineData("tutorialShown", "1.5")]
    [InlineData("tutorialShown", "99999999999")]
    [InlineData("lastCompletedLevel", "[1]")]
    [InlineData("lastCompletedLevel", "null")]
    [InlineData("sound", "true")]
    [InlineData("tutorialVerbs", "{}")]
    public void A_value_that_is_not_an_integer_is_dropped_alone_with_one_warning(string key, string value)
    {
        var others = new Dictionary<string, int> { ["lastCompletedLevel"] = 2, ["sound"] = 0, ["tutorialShown"] = 1, ["tutorialVerbs"] = 5 };
        // Taking the tested key out first keeps it from appearing twice. For "sound" the file
        // holds lastCompletedLevel 2, tutorialShown 1, tutorialVerbs 5, then "sound": true.
        others.Remove(key);
        string content = "{ " + string.Join(", ", others.Select(o => $"\"{o.Key}\": {o.Value}").Append($"\"{key}\": {value}")) + " }";
        File.WriteAllText(SettingsFile, content);

        var store = new SettingsStore(dir.Path);

        Assert.False(store.HasKey(key));
        // The fallback of -1 equals none of the planted values, so a lost "sound" cannot pass for
        // its stored 0.
        foreach (var (k, v) in others) Assert.Equal(v, store.GetInt(k, -1));
        Assert.Null(store.DamagedCopyPath);
        var warning = Assert.Single(Diagnostics.Messages);
        Assert.StartsWith($"warning: settings file {SettingsFile}: the value of \"{key}\" is not an integer", warning);
        // Loading alone must not rewrite the file; the bad value stays on disk until a save.
        Assert.Equal(content, File.ReadAllText(SettingsFile));

        // A save writes the others back, and says nothing more.
        store.SetInt("extra", 3);
        Assert.True(store.Save());
        Assert.Single(Diagnostics.Messages);
        var again = new SettingsStore(dir.Path);
        Assert.Equal(others.Keys.Append("extra").Order(StringComparer.Ordinal), again.Keys);
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void A_store_on_a_folder_that_cannot_be_written_reads_it_and_touches_nothing()
    {
        File.WriteAllText(SettingsFile, "{ \"tutorialShown\": 1, ");

        // The folder is in fact writable here, so it is the flag alone that must stop the store
        // from moving the damaged file aside.
        var store = new SettingsStore(dir.Path, writable: false);

        Assert.Empty(store.Keys);
        Assert.Null(store.DamagedCopyPath);
        Assert.StartsWith($"warning: settings file {SettingsFile} is damaged", Assert.Single(Diagnostics.Messages));
        store.SetInt("tutorialShown", 1);
        // The refused save returns false and adds no message, while the changed value stays
        // readable in memory.
        Assert.False(store.Save());
        Assert.Equal(1, store.GetInt("tutorialShown"));
        Assert.Single(Diagnostics.Messages);
        Assert.Equal(new[] { "settings.json" }, dir.Names());
        Assert.Equal("{ \"tutorialShown\": 1, ", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_known_and_a_usable_one_is_left_as_it_was()
    {
        // A regular file cannot have children, so creating a folder beneath it fails whatever
        // rights the test runs with.
        File.WriteAllText(dir.File("file"), "");

        Assert.NotNull(DataFolder.WriteProblem(Path.Combine(dir.File("file"), "toypress")));
        Assert.Null(DataFolder.WriteProblem(dir.File("fresh")));
        // Listing a missing folder throws, so this shows both that WriteProblem made the folder
        // and that it left no trial file in it.
        Assert.Empty(Directory.GetFileSystemEntries(dir.File("fresh")));
    }

    [Fact]
    public void Temporary_files_left_by_killed_saves_are_removed_and_nothing_else()
    {
        int dead = ExitedProcessId();
        // The second name carries this process's own id: such a file counts as left behind
        // although the process is running.
        string[] orphans = [$"settings.json.{dead}.{Guid.NewGuid():N}.tmp", $"settings.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp"];
        // A running process's file, names of another pattern, a folder of the pattern: not ours to remove.
        string[] kept = [$"settings.json.1.{Guid.NewGuid():N}.tmp", "settings.json.notes.tmp", $"settings.json.{dead}.tmp",
            $"settings.json.{dead}.{Guid.NewGuid():N}.tmp.bak", $"other.json.{dead}.{Guid.NewGuid():N}.tmp"];
        foreach (var name in orphans.Concat(kept)) File.WriteAllText(dir.File(name), "{}");
        Directory.CreateDirectory(dir.File($"settings.json.{dead}.{Guid.NewGuid():N}.tmp"));
        // Two orphans, five kept files and one folder make 8 entries.
        int entries = dir.Names().Length;

        var store = new SettingsStore(dir.Path);
        // Building a store removes nothing; the clean-up belongs to the save.
        Assert.Equal(entries, dir.Names().Length);
        store.SetInt("a", 1);
        Assert.True(store.Save());

        // 8 entries, less 2 orphans, plus the new settings.json, gives 7. Only this count covers
        // the folder whose name fits the pattern, as the loops below look at files.
        Assert.Equal(entries - orphans.Length + 1, dir.Names().Length);
        foreach (var name in orphans) Assert.False(File.Exists(dir.File(name)));
        foreach (var name in kept) Assert.True(File.Exists(dir.File(name)));
        Assert.Empty(Diagnostics.Messages);
    }

    [Fact]
    public void A_lock_whose_owner_is_gone_is_taken_at_once_and_one_whose_owner_lives_is_not()
    {
        var saved = SettingsStore.LockTimeout;
        // Far less than the age at which a lock naming no process counts as left behind.
        SettingsStore.LockTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            var store = new SettingsStore(dir.Path);
            store.SetInt("a", 1);
            // On Unix, process 1 runs for as long as the system is up, so this lock has a living
            // owner and the save must give up once the timeout has passed.
            File.WriteAllText(SettingsFile + ".lock", "1\n");
            Assert.False(store.Save());
            Assert.Contains(Diagnostics.Messages, m => m.Contains("is held by another process", StringComparison.Ordinal));

            // This lock is just as fresh as the last one, so its age cannot be why it is taken;
            // only the dead owner can. The store still holds its unsaved change, so the same Save
            // now succeeds.
            File.WriteAllText(SettingsFile + ".lock", $"{ExitedProcessId()}\n");
            Assert.True(store.Save());
            Assert.Equal(new[] { "settings.json" }, dir.Names());
            Assert.Equal(1, new SettingsStore(dir.Path).GetInt("a"));
        }
        finally
        {
            // The timeout is static, so a failed assert must not leave later tests with 300 ms.
            SettingsStore.LockTimeout = saved;
        }
    }

    [Fact]
    public void A_held_lock_names_its_owner_and_is_not_taken_however_old()
    {
        if (OperatingSystem.IsWindows()) return;
        using (FileLock.Acquire(SettingsFile + ".lock", TimeSpan.FromSeconds(1)))
        {
            Assert.Equal($"{Environment.ProcessId}\n", ReadShared(SettingsFile + ".lock"));
            // An empty lock one minute old is taken over in another test. This one is five minutes
            // old but names a living process, and that must outweigh its age.
            File.SetLastWriteTimeUtc(SettingsFile + ".lock", DateTime.UtcNow.AddMinutes(-5));
            Assert.Throws<IOException>(() => FileLock.Acquire(SettingsFile + ".lock", TimeSpan.FromMilliseconds(100)));
        }
        // Disposing the lock deletes its file, and no store has run here to make any other.
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void An_open_file_is_told_apart_from_another_at_its_path()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(dir.File("a"), "a");
        // Same content as "a", so comparing bytes or lengths could not tell the two apart.
        File.WriteAllText(dir.File("b"), "a");
        using var open = new FileStream(dir.File("a"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        Assert.True(NativeFiles.SameFile(open.SafeFileHandle, dir.File("a")));
        Assert.False(NativeFiles.SameFile(open.SafeFileHandle, dir.File("b")));
        // Replaced under the same name: no longer the file held open.
        File.Delete(dir.File("a"));
        File.WriteAllText(dir.File("a"), "a");
        // The open handle keeps the deleted file's inode in use, so the new file cannot be given
        // the same one and be mistaken for it.
        Assert.False(NativeFiles.SameFile(open.SafeFileHandle, dir.File("a")));
    }

    // Read from outside: an open of our own would take the lock's shared side, which the holder's lock refuses.
    private static string ReadShared(string path)
    {
        using var cat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("cat", [path]) { RedirectStandardOutput = true })!;
        // Read to the end before waiting: a child that fills the pipe blocks until someone reads
        // it, and would then never exit.
        string text = cat.StandardOutput.ReadToEnd();
        cat.WaitForExit();
        return text;
    }

    // The id of a process that has run and gone.
    private static int ExitedProcessId()
    {
        // The output is redirected only to keep the version out of the test log. The Process
        // object still knows its id after the exit, until it is disposed.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.Id;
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
        File.WriteAllText(SettingsFile, "first");
        var first = new SettingsStore(dir.Path).DamagedCopyPath!;
        // The second load follows the first almost at once, so the copies need different names
        // even when made in the same moment.
        File.WriteAllText(SettingsFile, "second");
        var second = new SettingsStore(dir.Path).DamagedCopyPath!;
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void Whole_numbers_written_with_a_fraction_part_are_accepted()
    {
        // The value decides, not the spelling: 3.0 is whole and accepted, while 1.5 is dropped in
        // the theory above.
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

        Assert.Equal("{ \"tutorialShown\": 1 }", File.ReadAllText(SettingsFile));
        Assert.Contains(Diagnostics.Messages, m => m.StartsWith("error: settings not saved", StringComparison.Ordinal));
        Assert.Equal(0, store.GetInt("tutorialShown")); // the change is still there for a later save

        Directory.Delete(SettingsFile + ".lock");
        Assert.True(store.Save());
        // The fallback of 9 tells a saved 0 from a missing key, which would otherwise read as 0
        // too.
        Assert.Equal(0, new SettingsStore(dir.Path).GetInt("tutorialShown", 9));
    }

    [Fact]
    public void The_in_memory_store_keeps_values_and_saves_nowhere()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("k", 4);
        // Saving counts as a success although there is no file to write.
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
        // The file is let go after about 60 ms from another thread, while the constructor below
        // runs on this one. The store therefore has to keep trying for longer than that.
        var release = Task.Run(async () =>
        {
            await Task.Delay(60);
            held.Dispose();
        });

        var store = new SettingsStore(dir.Path);
        await release;

        Assert.Equal(3, store.GetInt("level"));
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(Diagnostics.Messages);
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void A_save_keeps_what_another_store_saved_meanwhile_and_applies_only_its_own_changes()
    {
        // Both stores load the empty folder before either saves, so the second never sees the
        // first's values until it saves. After its save the file holds music 1, shared 2 and sound
        // 2. The first store's only change since its own save is the deletion of "music", so it
        // must not write its old shared 1 back.
        var first = new SettingsStore(dir.Path);
        var second = new SettingsStore(dir.Path);
        first.SetInt("music", 1);
        first.SetInt("shared", 1);
        Assert.True(first.Save());
        second.SetInt("sound", 2);
        second.SetInt("shared", 2);
        Assert.True(second.Save());
        first.DeleteKey("music");
        Assert.True(first.Save());

        var again = new SettingsStore(dir.Path);
        Assert.Equal(new[] { "shared", "sound" }, again.Keys);
        Assert.Equal(2, again.GetInt("shared"));
        // A save also refreshes the store's own view: "sound" shows up here though this store
        // never set it.
        Assert.Equal(new[] { "shared", "sound" }, first.Keys);
        Assert.Empty(Diagnostics.Messages);
    }

    [Fact]
    public void A_lock_file_left_by_a_process_that_died_is_taken_over()
    {
        // An empty lock names no owner to look up, so its age has to decide, and a minute is old
        // enough.
        File.WriteAllText(SettingsFile + ".lock", "");
        File.SetLastWriteTimeUtc(SettingsFile + ".lock", DateTime.UtcNow.AddMinutes(-1));
        var store = new SettingsStore(dir.Path);
        store.SetInt("a", 1);

        Assert.True(store.Save());

        Assert.Equal(new[] { "settings.json" }, dir.Names());
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("a"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_kept_aside_at_once_instead_of_blocking_the_start()
    {
        // Where no pipe can be made the test passes without checking anything.
        if (!SpecialFiles.TryMakePipe(SettingsFile)) return;

        // Opening a pipe to read waits for a writer, and none ever comes here, so the store must
        // see what kind of file it is before a blocking open.
        var store = new SettingsStore(dir.Path);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.DamagedCopyPath);
        Assert.Contains("is not a regular file", Assert.Single(Diagnostics.Messages));
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("a"));
    }
}
