using System.Diagnostics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// A level file that has been read and checked. Nothing exists yet; <see cref="Build"/> makes the level's
/// templates and objects in a scene, once.
/// </summary>
public sealed class LevelPlan
{
    private readonly TreePlan objects;
    private readonly IReadOnlyDictionary<string, int> ids;
    private readonly IReadOnlyDictionary<string, int> layers;
    private readonly (int, int)[] ignoredPairs;
    private bool built;

    internal LevelPlan(string file, string name, TreePlan objects, IReadOnlyDictionary<string, int> ids,
        IReadOnlyDictionary<string, Template> templates, IReadOnlyDictionary<string, int> layers, (int, int)[] ignoredPairs)
    {
        File = file;
        Name = name;
        this.objects = objects;
        this.ids = ids;
        Templates = templates;
        this.layers = layers;
        this.ignoredPairs = ignoredPairs;
    }

    /// <summary>Full paths of every other file the level read: its kits and model files.</summary>
    public IReadOnlyList<string> Sources { get; internal init; } = System.Array.Empty<string>();

    /// <summary>The file name error messages and diagnostics use.</summary>
    public string File { get; }

    public string Name { get; }

    public IReadOnlyDictionary<string, Template> Templates { get; }

    /// <summary>
    /// Sets the level's layers, makes the templates, then every object in file order with its components
    /// and fields; Awake and OnEnable run afterwards, in the same order.
    /// </summary>
    public LoadedLevel Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (built) throw new InvalidOperationException($"{File} was built already; read it again for another copy");
        built = true;
        var clock = Stopwatch.StartNew();
        scene.MakeCurrent();
        Physics.Layers.Configure(layers, ignoredPairs);

        var shelf = TemplateShelf.Open(Name);
        BuildContext level;
        using (scene.DeferLifecycle())
        {
            foreach (var t in Templates.Values) t.BuildPrototype(shelf);
            level = objects.Create(scene, null, null);
            var budget = new SpawnBudget();
            foreach (var t in Templates.Values)
            {
                t.Level = level;
                t.Budget = budget;
                t.FillPrototype();
            }
            objects.Fill(level);
        }
        Diagnostics.Info($"level {File} built: {level.Objects.Length} objects in {clock.Elapsed.TotalMilliseconds:F1} ms");
        return new LoadedLevel(this, level, ids, shelf);
    }
}
