/*
 * Checks that RegularFile.ReadAllBytes returns an ordinary file whole, up to a size bound, and
 * refuses everything else with a FileReadException. The refusals are run from a table of kinds,
 * each made on disk by the test and matched to its reason.
 */
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Tests.Services;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_regular_file_up_to_the_bound_is_read_whole()
    {
        var path = dir.File("a.json");
        // Exactly as long as the bound passed below, so the bound itself is still accepted.
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, RegularFile.ReadAllBytes(path, 5000));
        File.WriteAllBytes(path, []);
        Assert.Empty(RegularFile.ReadAllBytes(path, 5000));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "missing", "file not found" },
        { "folder", "is a folder, not a file" },
        { "large", "is larger than 1 MB" },
        { "pipe", "is not a regular file (a pipe, a device or a socket)" },
        { "device", "is not a regular file (a pipe, a device or a socket)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Anything_but_a_bounded_regular_file_is_refused_at_once_with_its_reason(string kind, string problem)
    {
        // The kind doubles as the file name; "missing" has no case below, so nothing is created
        // for it.
        var path = dir.File(kind);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "large":
                // One byte over the bound, made by setting the length without writing the content.
                using (var f = File.Create(path)) f.SetLength(RegularFile.Megabyte + 1);
                break;
            // A read of a pipe nobody writes to would wait for ever.
            case "pipe": if (!SpecialFiles.TryMakePipe(path)) return; break;
            // The device lies outside the temporary folder, so the path is replaced. Where the
            // system has none, the case ends early and passes.
            case "device": path = SpecialFiles.EndlessDevice ?? ""; if (path == "") return; break;
        }

        var e = Assert.Throws<FileReadException>(() => RegularFile.ReadAllBytes(path, RegularFile.Megabyte));

        Assert.Equal(problem, e.Problem);
        Assert.Equal($"{path}: {problem}", e.Message);
        // NotFound is true for a missing file alone, so a caller can tell absence from refusal.
        Assert.Equal(kind == "missing", e.NotFound);
    }
}
