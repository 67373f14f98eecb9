/*
 * Turns a flat array of object plans into scene objects. Create returns a context whose arrays
 * keep the plan's node and component indexes, and Fill walks those same indexes to apply field
 * values, so its context must come from this plan. Neither pass changes the plan, which lets a
 * template be copied repeatedly.
 */
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// A compiled object tree. Building it is two passes: create every object and component, then fill the
/// fields (references may point forward). The caller holds the scene's lifecycle back meanwhile.
/// </summary>
internal sealed class TreePlan(ObjectPlan[] nodes)
{
    public ObjectPlan[] Nodes { get; } = nodes;

    public BuildContext Create(Scene scene, Transform? parent, BuildContext? outer)
    {
        var objects = new SceneObject[Nodes.Length];
        var components = new Component[Nodes.Length][];
        for (int i = 0; i < Nodes.Length; i++)
        {
            var n = Nodes[i];
            // A parent's index must be below its child's, or its slot is still null here; with
            // Parent -1 the node hangs under the caller's parent.
            var o = scene.CreateObject(n.Name, n.Parent < 0 ? parent : objects[n.Parent].Transform);
            o.Tag = n.Tag;
            if (n.Layer != 0) o.Layer = n.Layer;
            var t = o.Transform;
            t.LocalPosition = n.Position;
            if (!n.Rotation.IsIdentity) t.LocalRotation = n.Rotation;
            if (n.Scale != System.Numerics.Vector3.One) t.LocalScale = n.Scale;
            if (!n.Active) o.SetActive(false);
            objects[i] = o;

            var plans = n.Components;
            var made = plans.Length == 0 ? Array.Empty<Component>() : new Component[plans.Length];
            for (int k = 0; k < plans.Length; k++)
            {
                var c = plans[k].Create();
                o.Attach(c);
                made[k] = c;
            }
            components[i] = made;
        }
        return new BuildContext(objects, components, outer);
    }

    /// <summary>
    /// The context may be a new one around the same arrays: a template's prototype is created
    /// before the level's objects exist, then filled with the level as outer.
    /// </summary>
    public void Fill(BuildContext context)
    {
        for (int i = 0; i < Nodes.Length; i++)
        {
            var plans = Nodes[i].Components;
            var made = context.Components[i];
            for (int k = 0; k < plans.Length; k++)
            {
                var c = made[k];
                var fields = plans[k].Fields;
                for (int f = 0; f < fields.Length; f++) fields[f].Apply(c, context);
                if (!plans[k].Enabled) c.Enabled = false;
            }
        }
    }
}
