using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>"@id" (or "@self"): what the field's type asks for, from the named object.</summary>
    private ObjectReference Reference(string id, Type type, string path, ValueScope scope)
    {
        // Kept whole for messages, because id loses its [k] below.
        var written = $"\"@{id}\"";
        var target = TargetOf(type, written, path);
        // "@id[k]": the k-th component of the field's type on that object, for objects with several.
        int nth = 0;
        if (id.EndsWith(']') && id.IndexOf('[') is int open and > 0)
        {
            // For "door[1]" open is 4, so one character from index 5 is parsed and id becomes
            // "door". NumberStyles.None admits digits only, so "[-1]", "[ 1]" and "[]" fail.
            if (!int.TryParse(id.AsSpan(open + 1, id.Length - open - 2), System.Globalization.NumberStyles.None, null, out nth))
                throw Fail(path, $"{written}: expected a component number in [ ]");
            if (target != ReferenceTarget.Component) throw Fail(path, $"{written}: [{nth}] picks a component, but this field takes {Expect(type)}");
            id = id[..open];
        }
        if (scope.Tree is null) throw Fail(path, $"\"@{id}\": assets cannot refer to scene objects");

        // The scope's own tree is searched before the level around it, so a template's id hides
        // the same id in the level. The outer flag records which tree's Nodes the index belongs
        // to.
        var tree = scope.Tree;
        int node;
        bool outer = false;
        if (id == "self")
        {
            if (scope.Self < 0) throw Fail(path, "\"@self\" is only meaningful inside an object");
            node = scope.Self;
        }
        else if (tree.Ids.TryGetValue(id, out node)) { }
        else if (tree.Outer is { } level && level.Ids.TryGetValue(id, out node)) outer = true;
        else
        {
            var where = tree.TemplateName is { } t ? $" in template \"{t}\" or in the level" : "";
            throw Fail(path, $"no object with id \"{id}\"{where}");
        }

        int component = -1;
        if (target == ReferenceTarget.Component)
        {
            var draft = (outer ? tree.Outer! : tree).Nodes[node];
            var comps = draft.Plan.Components;
            int seen = 0;
            // seen advances only on components that fit the type, while the result indexes all
            // components: for types A, B, A and "[1]" of A, component is 2.
            for (int k = 0; k < comps.Length && component < 0; k++)
                if (type.IsAssignableFrom(comps[k].Type) && seen++ == nth) component = k;
            if (component < 0)
                throw Fail(path, nth == 0
                    ? $"object \"{id}\" has no {TypeName(type)} component"
                    : $"object \"{id}\" has {seen} {TypeName(type)} component(s), so there is no [{nth}]");
        }
        return new ObjectReference(node, target, component, outer);
    }

    /// <summary>"$name": the template itself, or its root object, transform or component, by the field's type.</summary>
    private ValueSource TemplateValue(string name, Type type, string path)
    {
        if (!templates.TryGetValue(name, out var t)) throw Fail(path, $"no template named \"{name}\"");
        // Must precede TargetOf, which would take an object field as asking for the scene object.
        if (type == typeof(Template) || type == typeof(object)) return new ConstantValue(t.Template);
        var target = TargetOf(type, $"\"${name}\"", path);
        int component = -1;
        if (target == ReferenceTarget.Component)
        {
            component = System.Array.FindIndex(t.Tree.Nodes[0].Plan.Components, c => type.IsAssignableFrom(c.Type));
            if (component < 0) throw Fail(path, $"template \"{name}\" has no {TypeName(type)} component on its root");
        }
        return new TemplateReference(t.Template, target, component);
    }

    private ReferenceTarget TargetOf(Type type, string written, string path)
    {
        if (type == typeof(Transform)) return ReferenceTarget.Transform;
        // True for any type that can hold a SceneObject, including interfaces it implements; only
        // the remaining interfaces are looked for among components.
        if (type.IsAssignableFrom(typeof(SceneObject))) return ReferenceTarget.Object;
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return ReferenceTarget.Component;
        throw Fail(path, $"expected {Expect(type)}, got {written}");
    }
}
