using System.Reflection;
using System.Runtime.CompilerServices;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// Compiles the game's code on worker threads while the window opens, so that the first level does not
/// wait for the JIT method by method (more than half of its first frame otherwise). Only compiles: no
/// code runs, no type is initialised. Level reading and building go first, then the frame loop and drawing.
/// </summary>
public static class Warmup
{
    private static readonly string[] Order =
        ["ToyPress.Engine.Levels", "ToyPress.Engine.Core", "ToyPress.Engine.Physics", "Jitter2", "ToyPress.Engine", "ToyPress.Desktop.Rendering", ""];

    private static (string Path, Task<LevelPlan> Read)? startRead;
    private static (string Folder, Task<IReadOnlyList<LevelDataException>> Check)? buildOrderCheck;

    /// <summary>
    /// Starts compiling in the background, and reading the start level's file, if there is one; returns at
    /// once. A mistake in the file is reported when the level is loaded, as without the warm-up.
    /// </summary>
    public static void Start(RunPlan? plan = null)
    {
        // The build order's files are checked meanwhile too (a few milliseconds of reading and JSON).
        if (plan is not null && LevelCatalog.FindFolder() is { } folder)
        {
            buildOrderCheck = (folder, Task.Run(() => new LevelCatalog(folder).CheckFiles()));
        }
        if (plan is not null && StartFileOrNull(plan) is { } file)
        {
            var path = Path.GetFullPath(file);
            startRead = (path, Task.Run(() =>
            {
                LevelHost.RegisterGame();
                return LevelReader.ReadFile(file);
            }));
        }
        StartCompiling();
    }

    // A broken build order is reported where it always was, when the session starts: here it only means no head start.
    private static string? StartFileOrNull(RunPlan plan)
    {
        try
        {
            return LevelHost.StartFile(plan);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The level read in the background, when it is this file's; its reading error, if it had one, is thrown here.</summary>
    public static LevelPlan? TakeRead(string file)
    {
        if (startRead is not { } read || !string.Equals(read.Path, Path.GetFullPath(file), StringComparison.Ordinal)) return null;
        startRead = null;
        try
        {
            return read.Read.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read again on this thread: the same error, from where it is expected.
            return null;
        }
    }

    /// <summary>
    /// The check of this folder's build order made in the background, when there was one; null otherwise, and when it
    /// failed (the catalog's own reading then says why, where it always did).
    /// </summary>
    public static IReadOnlyList<LevelDataException>? TakeBuildOrderCheck(string folder)
    {
        if (buildOrderCheck is not { } check || !string.Equals(check.Folder, folder, StringComparison.Ordinal)) return null;
        buildOrderCheck = null;
        try
        {
            return check.Check.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void StartCompiling()
    {
        var assemblies = new[]
        {
            typeof(Engine.Core.Scene).Assembly, GameCode.GameAssembly.Assembly, typeof(Jitter2.World).Assembly,
            typeof(Warmup).Assembly, typeof(Raylib_cs.Raylib).Assembly,
        };
        var thread = new Thread(() =>
        {
            try
            {
                Compile(assemblies);
            }
            catch (Exception)
            {
                // Only a head start: whatever is not compiled here is compiled at its first call.
            }
        }) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        var methods = new List<(int Rank, RuntimeMethodHandle Handle)>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(static t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                int rank = Rank(type.Namespace ?? "");
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
                                                  | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    methods.Add((rank, m.MethodHandle));
                }
                foreach (var c in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    methods.Add((rank, c.MethodHandle));
            }
        }
        methods.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.ForEach(methods, options, static m =>
        {
            try
            {
                RuntimeHelpers.PrepareMethod(m.Handle);
            }
            catch (Exception)
            {
                // Some methods cannot be compiled ahead of their first call (native stubs): they wait for it.
            }
        });
    }

    private static int Rank(string ns)
    {
        for (int i = 0; i < Order.Length; i++)
            if (ns.StartsWith(Order[i], StringComparison.Ordinal)) return i;
        return Order.Length;
    }
}
