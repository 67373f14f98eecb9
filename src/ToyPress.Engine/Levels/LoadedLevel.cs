using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>A level built into a scene: its objects by id and its templates by name.</summary>
public sealed class LoadedLevel
{
    private readonly BuildContext objects;
    private readonly IReadOnlyDictionary<string, int> ids;
    private readonly SceneObject shelf;

    internal LoadedLevel(LevelPlan plan, BuildContext objects, IReadOnlyDictionary<string, int> ids, SceneObject shelf)
    {
        Plan = plan;
        this.objects = objects;
        this.ids = ids;
        this.shelf = shelf;
    }

    public LevelPlan Plan { get; }

    public string Name => Plan.Name;

    public IReadOnlyDictionary<string, Template> Templates => Plan.Templates;

    /// <summary>Every object the level file made, in file order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects.Objects;

    /// <summary>The object the file gave this id.</summary>
    public SceneObject Object(string id)
        => ids.TryGetValue(id, out int i) ? objects.Objects[i] : throw new KeyNotFoundException($"{Plan.File} has no object with id \"{id}\"");

    public Template Template(string name)
        => Templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"{Plan.File} has no template \"{name}\"");

    /// <summary>Drops the level's templates (its objects go with the scene being cleared).</summary>
    internal void ReleaseTemplates() => TemplateShelf.Close(shelf);
}
