using ToyPress.DataWorker;
using ToyPress.Engine.Core;
using ToyPress.Engine.Services;

// ToyPress.DataWorker settings|analytics FOLDER NAME COUNT
// settings: COUNT times, open the store, check none of this worker's earlier keys is gone, set one more, save.
// analytics: COUNT level reports. Problems go to stderr; the exit code is 0 only when there were none.
// ToyPress.DataWorker physics SEED FRAMES: the grain pile's end poses on stdout, for the determinism tests.
if (args.Length == 3 && args[0] == "physics")
{
    if (!int.TryParse(args[1], out int seed) || !int.TryParse(args[2], out int frames) || frames < 0)
    {
        Console.Error.WriteLine("usage: ToyPress.DataWorker physics SEED FRAMES (whole numbers, FRAMES not negative)");
        return 2;
    }
    int warnings = 0;
    Diagnostics.Listener = line =>
    {
        warnings++;
        Console.Error.WriteLine(line);
    };
    Console.Out.Write(GrainPile.Simulate(seed, frames));
    return warnings == 0 ? 0 : 1;
}
if (args.Length != 4 || !int.TryParse(args[3], out int count))
{
    Console.Error.WriteLine("usage: ToyPress.DataWorker settings|analytics FOLDER NAME COUNT, or physics SEED FRAMES");
    return 2;
}
string folder = args[1], name = args[2];
int problems = 0;
Diagnostics.Listener = line =>
{
    problems++;
    Console.Error.WriteLine(line);
};
switch (args[0])
{
    case "settings":
        for (int i = 0; i < count; i++)
        {
            var store = new SettingsStore(folder);
            for (int k = 0; k < i; k++)
            {
                if (store.HasKey($"{name}.{k}")) continue;
                Console.Error.WriteLine($"{name}: setting {name}.{k} is gone after save {i}");
                problems++;
            }
            store.SetInt($"{name}.{i}", i);
            if (!store.Save()) problems++;
        }
        break;
    case "analytics":
        var sink = JsonLinesAnalyticsSink.InFolder(folder);
        for (int i = 0; i < count; i++) sink.LevelStarted($"{name}.{i}");
        break;
    default:
        Console.Error.WriteLine($"unknown task {args[0]}");
        return 2;
}
return problems == 0 ? 0 : 1;
