/*
 * Follows keepsakes from a finished toy to the disk and back: KeepsakeGlb turns a model into bytes
 * and reads it again, KeepsakeStore saves, lists and prunes the files, and an export copies them
 * elsewhere. Some tests go through App.Run with command-line arguments, others drive a GameSession
 * or the store directly. Each test that touches the disk works in its own temporary data folder
 * and deletes it in a finally block.
 */
using System.Numerics;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Desktop.Tests;

/// <summary>Keepsakes: what a finished toy leaves in the data folder, and how the folder is read back.</summary>
public sealed class KeepsakeTests
{
    /// <summary>
    /// Console.Out and Console.Error belong to the whole process, so they are put back even when
    /// App.Run throws; otherwise the output of later tests would vanish.
    /// </summary>
    private static int RunQuiet(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try
        {
            return App.Run(args);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>Runs the program; what it said on its error stream comes back.</summary>
    private static (int Code, string Said) RunTold(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var said = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(said);
        try
        {
            return (App.Run(args), said.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>
    /// Seven vertices in two parts: a square of two triangles that share corners 0 and 2, and a
    /// single triangle. Each part counts its indices from 0, so a reader that mixed up the parts'
    /// offsets would return wrong shapes, and the two material colours show whether the parts
    /// changed places.
    /// </summary>
    private static KeepsakeModel TwoColours()
    {
        var quad = new KeepsakePart(new ColorRgba(0.8f, 0.2f, 0.4f),
            [new(0, 0, 0), new(0.1f, 0, 0), new(0.1f, 0.1f, 0), new(0, 0.1f, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 1)],
            [0, 1, 2, 0, 2, 3]);
        var tri = new KeepsakePart(new ColorRgba(0.2f, 0.6f, 1f),
            [new(0, 0, 0.1f), new(0.1f, 0, 0.1f), new(0, 0.1f, 0.1f)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0.5f, 0.5f, 0.5f), new(0.25f, 0.75f, 1f), new(1f, 0.5f, 0f)],
            [0, 1, 2]);
        return new KeepsakeModel([quad, tri]);
    }

    [Fact]
    public void AFileReadBackHoldsTheSameVerticesAndColours()
    {
        var model = TwoColours();
        var back = KeepsakeGlb.Read(KeepsakeGlb.Write(model, "toy"));
        Assert.Equal(model.VertexCount, back.VertexCount);
        Assert.Equal(model.Parts.Count, back.Parts.Count);
        for (int p = 0; p < model.Parts.Count; p++)
        {
            var (a, b) = (model.Parts[p], back.Parts[p]);
            Assert.Equal(a.MaterialColor, b.MaterialColor);
            Assert.Equal(a.Indices, b.Indices);
            Assert.Equal(a.Positions, b.Positions);
            for (int v = 0; v < a.VertexCount; v++)
            {
                // Vertex colours may come back one step of an eight-bit channel off: 0.5 × 255 is
                // 127.5, which no byte holds. The positions, indices and material colours above
                // must match exactly.
                Assert.Equal(a.Colors[v].R, b.Colors[v].R, 1f / 255);
                Assert.Equal(a.Colors[v].G, b.Colors[v].G, 1f / 255);
                Assert.Equal(a.Colors[v].B, b.Colors[v].B, 1f / 255);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryToyFinishedByTheBotLeavesAKeepsakeOfTheToyAlone(int level)
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            var (code, said) = RunTold("--headless", "--autoplay", "--level", level.ToString(), "--seed", "7", "--data-dir", data);
            Assert.Equal(0, code);
            var kept = Assert.Single(new KeepsakeStore(data).List());
            // The stars the card gave are the ones kept.
            var rated = System.Text.RegularExpressions.Regex.Match(said, @"info: stars: (\d) \(");
            // Checked before the parse, since a failed match has an empty group that int.Parse
            // would reject with a less clear error; here the program's own output is the failure
            // message.
            Assert.True(rated.Success, said);
            Assert.Equal(int.Parse(rated.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), kept.Record.Stars);
            Assert.Equal(7, kept.Record.Seed);
            Assert.Null(kept.PhotoPath);
            var bytes = File.ReadAllBytes(kept.GlbPath);
            Assert.InRange(bytes.Length, 1, KeepsakeGlb.MaxFileBytes);
            var model = KeepsakeGlb.Read(bytes);
            Assert.InRange(model.VertexCount, 100, ToyCapture.MaxVertices);
            Assert.True(model.Parts.Select(p => p.MaterialColor).Distinct().Count() >= 2, "one colour only");
            // Standing on the origin and toy-sized: neither the table nor a tool came along.
            var (min, max) = model.Bounds();
            Assert.Equal(0f, min.Y, 1e-4f);
            Assert.InRange(max.X - min.X, 0.04f, 0.16f);
            Assert.InRange(max.Z - min.Z, 0.04f, 0.16f);
            Assert.InRange(max.Y, 0.005f, 0.12f);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The mold's colour as its level gives it: a toy kept out of its mold leaves the mold behind.
    [Theory]
    [InlineData(0, 0.36f, 0.7f, 0.9f)]
    [InlineData(1, 0.95f, 0.38f, 0.48f)]
    [InlineData(2, 0.98f, 0.95f, 0.9f)]
    public void TheToyIsKeptOutOfItsMold(int level, float r, float g, float b)
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            Assert.Equal(0, RunQuiet("--headless", "--autoplay", "--level", level.ToString(), "--seed", "3", "--data-dir", data));
            var model = KeepsakeGlb.Read(File.ReadAllBytes(Assert.Single(new KeepsakeStore(data).List()).GlbPath));
            var mold = new Vector3(r, g, b);
            // Colours are compared as points in RGB space, and a distance under 0.01 counts as the
            // mold's colour, so a small rounding in the file cannot hide a mold that came along.
            Assert.DoesNotContain(model.Parts, p => Vector3.Distance(new Vector3(p.MaterialColor.R, p.MaterialColor.G, p.MaterialColor.B), mold) < 0.01f);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void DamagedAndForeignFilesAreSkippedWithOneWarningEachAndKept()
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            var store = new KeepsakeStore(data);
            var good = store.Save(new KeepsakeRecord("00-pudding", "Caramel Pudding", DateTime.UtcNow, 3, 5),
                KeepsakeGlb.Write(TwoColours(), "toy"), png: null);
            // Each stray is bad in its own way: a foreign type, JSON that does not parse, a record
            // of 9 stars beside a GLB of three bytes, and a GLB with no record. The GLB next to
            // stars.json is left out of the list because that pair must give one warning, not two.
            string[] strays =
            [
                Path.Combine(store.Folder, "notes.txt"),
                Path.Combine(store.Folder, "broken.json"),
                Path.Combine(store.Folder, "stars.json"),
                Path.Combine(store.Folder, "lonely.glb"),
            ];
            File.WriteAllText(strays[0], "hello");
            File.WriteAllText(strays[1], "{ not json");
            File.WriteAllText(strays[2], "{\"toy\":\"a\",\"name\":\"A\",\"date\":\"2027-01-01T00:00:00Z\",\"stars\":9,\"seed\":1}");
            File.WriteAllBytes(Path.ChangeExtension(strays[2], ".glb"), [1, 2, 3]);
            File.WriteAllBytes(strays[3], [1, 2, 3]);
            Diagnostics.Clear();
            Assert.Equal(good.GlbPath, Assert.Single(store.List()).GlbPath);
            // A second listing must add no warnings: the count below stays at four.
            store.List();
            var warnings = Diagnostics.Messages.Where(m => m.StartsWith("warning:", StringComparison.Ordinal)).ToList();
            Assert.Equal(strays.Length, warnings.Count);
            foreach (var stray in strays)
            {
                // The full path must appear in exactly one warning, so the right total cannot hide
                // one file reported twice and another not at all.
                Assert.Single(warnings, w => w.Contains(stray, StringComparison.Ordinal));
                Assert.True(File.Exists(stray), stray + " was removed");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void OnlyTheTemporaryFilesOfWritesWhoseProcessIsGoneAreRemovedWhenListing()
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            var store = new KeepsakeStore(data);
            var good = store.Save(new KeepsakeRecord("00-pudding", "Caramel Pudding", DateTime.UtcNow, 3, 5),
                KeepsakeGlb.Write(TwoColours(), "toy"), png: null);
            // A process that has ended and been waited for gives a process number that no longer
            // runs, which stands for a write that was killed.
            using var ended = System.Diagnostics.Process.Start("true")!;
            ended.WaitForExit();
            // The name of a write's temporary file: the final path, the writer's process number, a
            // GUID of 32 hex digits, then .tmp. The process number in it is what tells an
            // abandoned file from one still in use.
            string Temp(int pid) => $"{good.GlbPath}.{pid}.{Guid.NewGuid():N}.tmp";
            // On Unix, process 1 runs as long as the system does, so its file must be taken for a
            // write still under way in another process.
            string dead = Temp(ended.Id), ours = Temp(Environment.ProcessId), running = Temp(1);
            string foreign = Path.Combine(store.Folder, "mine.tmp");
            foreach (var path in new[] { dead, ours, running, foreign }) File.WriteAllBytes(path, [1, 2, 3]);

            Assert.Equal(good.GlbPath, Assert.Single(store.List()).GlbPath);
            Assert.False(File.Exists(dead), "a killed write's file stayed");
            Assert.True(File.Exists(ours), "a write under way in this process lost its file");
            Assert.True(File.Exists(running), "a running process's write lost its file");
            Assert.True(File.Exists(foreign), "a file not of our pattern was removed");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(".json")]
    [InlineData(".png")]
    public void AKeepsakeThatCannotBeWrittenWholeLeavesNothingOfItBehind(string blocked)
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            var store = new KeepsakeStore(data);
            // The file name is built from the toy and this date, down to the milliseconds padded
            // to three digits (6 becomes 006). The date is therefore fixed: with another one, the
            // folder made below would block nothing.
            var date = new DateTime(2027, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc);
            Directory.CreateDirectory(store.Folder);
            // A folder where one of its files goes: that file cannot be moved into place.
            Directory.CreateDirectory(Path.Combine(store.Folder, "00-pudding-20270102-030405-006" + blocked));
            Assert.ThrowsAny<IOException>(() => store.Save(new KeepsakeRecord("00-pudding", "Caramel Pudding", date, 3, 1),
                KeepsakeGlb.Write(TwoColours(), "toy"), png: [0x89, 0x50, 0x4e, 0x47]));
            // EnumerateFiles does not return folders, so the blocking folder is not counted. What
            // must be gone are the keepsake's files already moved into place and the temporary
            // ones.
            Assert.Empty(Directory.EnumerateFiles(store.Folder));
            Assert.Empty(store.List());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AToyFinishedInASessionIsWholeOnDiskOnceItsWriteIsAwaited()
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            var plan = new RunPlan(Seed: 7, Level: 0, LevelFile: null, Width: 540, Height: 960, ReplayEvents: null, DataDir: data);
            using var session = GameSession.Create(plan, live: null, recordFile: null, new AutoplayRequest(Levels: 1, Clumsy: false));
            var taker = session.Keepsakes!;
            // At most 7,200 frames, so a bot that gets stuck fails the assert below instead of
            // looping for ever.
            for (int frame = 0; frame < 60 * 120 && !session.BotDone; frame++) session.Frame(HeadlessRunner.FrameTime);
            Assert.True(session.BotDone, "the bot did not finish the toy");
            // The bot being done does not mean that the files are on disk, as the write may still
            // be pending. Only after this wait may the test look at Last and list the folder.
            taker.WaitForWrites();
            Assert.True(taker.PendingWrites.IsCompletedSuccessfully);
            var written = Assert.IsType<Keepsake>(taker.Last);
            var listed = Assert.Single(new KeepsakeStore(data).List());
            Assert.Equal(written.GlbPath, listed.GlbPath);
            Assert.Equal("00-pudding", listed.Record.Toy);
            Assert.InRange(KeepsakeGlb.Read(File.ReadAllBytes(listed.GlbPath)).VertexCount, 100, ToyCapture.MaxVertices);
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(data, KeepsakeStore.FolderName), "*.tmp"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void EachToyKeepsItsLastFiftyAndTheOldestGoFirst()
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        try
        {
            var store = new KeepsakeStore(data);
            var glb = KeepsakeGlb.Write(TwoColours(), "toy");
            var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The oldest keepsake here, but of another toy: it would be the first to go if the
            // limit counted all toys together.
            store.Save(new KeepsakeRecord("01-waffle", "Waffle", start.AddDays(-1), 3, 0), glb, null);
            // With a limit of 50 this saves seeds 0 to 52, a minute apart, so that the file names
            // differ and the order of age is known.
            for (int i = 0; i < KeepsakeStore.KeptPerToy + 3; i++)
                store.Save(new KeepsakeRecord("00-pudding", "Caramel Pudding", start.AddMinutes(i), 3, i), glb, null);
            var kept = store.List();
            var pudding = kept.Where(k => k.Record.Toy == "00-pudding").ToList();
            Assert.Equal(KeepsakeStore.KeptPerToy, pudding.Count);
            // List gives the newest first. The three oldest, seeds 0, 1 and 2, are gone, so the
            // seeds run from KeptPerToy + 2 down to 3: 52 to 3 for a limit of 50.
            Assert.Equal(Enumerable.Range(3, KeepsakeStore.KeptPerToy).Reverse(), pudding.Select(k => k.Record.Seed));
            Assert.Single(kept, k => k.Record.Toy == "01-waffle");
            Assert.Empty(Directory.EnumerateFiles(store.Folder, "*.tmp"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ExportingTwiceAddsANumberAndOverwritesNothing()
    {
        string data = Directory.CreateTempSubdirectory("toypress-keepsake-").FullName;
        string target = Path.Combine(data, "out");
        try
        {
            var store = new KeepsakeStore(data);
            var saved = store.Save(new KeepsakeRecord("02-soap", "Confetti Soap", DateTime.UtcNow, 3, 1),
                KeepsakeGlb.Write(TwoColours(), "toy"), png: [0x89, 0x50, 0x4e, 0x47]);
            Directory.CreateDirectory(target);
            string mine = Path.Combine(target, saved.BaseName + ".glb");
            // This takes the plain name for the GLB only. The plain PNG name stays free, yet the
            // first export must use -2 for both, since the two files of a keepsake share one
            // number; the second export finds -2 taken and uses -3.
            File.WriteAllText(mine, "the player's own file");
            Assert.Equal(0, RunQuiet("--export-toys", target, "--data-dir", data));
            Assert.Equal(0, RunQuiet("--export-toys", target, "--data-dir", data));
            Assert.Equal("the player's own file", File.ReadAllText(mine));
            var names = Directory.GetFiles(target).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { saved.BaseName + "-2.glb", saved.BaseName + "-2.png", saved.BaseName + "-3.glb", saved.BaseName + "-3.png",
                saved.BaseName + ".glb" }.Order(), names);
            Assert.Equal(File.ReadAllBytes(saved.GlbPath), File.ReadAllBytes(Path.Combine(target, saved.BaseName + "-3.glb")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Damages a good file at random and accepts two outcomes: a model within its limits, or an
    /// InvalidDataException. Other exceptions are not caught and fail the test. The seeds are fixed
    /// so that a failure can be repeated with the same 300 files.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AMangledFileIsRefusedAsNotAKeepsakeAndNothingElse(int seed)
    {
        var good = KeepsakeGlb.Write(TwoColours(), "toy");
        var random = new Random(seed);
        for (int n = 0; n < 300; n++)
        {
            var bytes = (byte[])good.Clone();
            int changes = 1 + random.Next(8);
            for (int c = 0; c < changes; c++)
            {
                int at = random.Next(bytes.Length);
                // Three kinds of damage: a random byte, one flipped bit, or the digit 9. The last
                // matters in the file's JSON part, where it can turn a count or an offset into a
                // larger number that still parses, as 24 into 94.
                bytes[at] = random.Next(3) switch { 0 => (byte)random.Next(256), 1 => (byte)(bytes[at] ^ (1 << random.Next(8))), _ => (byte)'9' };
            }
            // About one file in six is also cut, to anything from 0 bytes to one less than its
            // length.
            if (random.Next(6) == 0) bytes = bytes[..random.Next(bytes.Length)];
            try
            {
                var model = KeepsakeGlb.Read(bytes);
                Assert.InRange(model.VertexCount, 0, ToyCapture.MaxVertices);
                foreach (var part in model.Parts)
                    Assert.All(part.Indices, i => Assert.InRange(i, 0, part.VertexCount - 1));
            }
            catch (InvalidDataException)
            {
                // Refused with a reason: what the shelf reports.
            }
        }
    }
}
