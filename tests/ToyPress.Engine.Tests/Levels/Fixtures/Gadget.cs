/*
 * Gives level tests one component with a field for each value form, so a level text can fill it
 * and a test can compare the result. Initialisers hold the values that remain when a level leaves
 * a key out.
 */
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;

namespace Fixtures;

/// <summary>A component with a level-data field of every form the reader knows.</summary>
public sealed class Gadget : GadgetBase
{
    [LevelData] public float speed = 1;
    [LevelData] public int count;
    [LevelData] public bool flag;
    [LevelData] public string label = "";
    [LevelData] public Vector2 size;
    [LevelData] public Vector3 offset;
    [LevelData] public Quaternion turn = Quaternion.Identity;
    [LevelData] public ColorRgba tint;
    [LevelData] public Mode mode;
    [LevelData] public float? optional;
    [LevelData] public List<float> weights = new();
    [LevelData] public Transform[] points = System.Array.Empty<Transform>();
    [LevelData] public SceneObject? target;
    [LevelData] public Transform? anchor;
    [LevelData] public Gadget? partner;
    [LevelData] public List<Gadget> friends = new();
    [LevelData] public Template? spawn;
    [LevelData] public Gadget? prefab;
    /// <summary>
    /// Each entry is written inline as an object, so this field covers records that themselves hold
    /// references.
    /// </summary>
    [LevelData] public List<Slot> slots = new();
    [LevelData] public IdentityAsset? identity;
    [LevelData] public Token? token;
    [LevelData] public LayerMask mask;
    [LevelData] public AnimationCurve? curve;
    [LevelData] public AnimationCurve? sharedCurve;
    /// <summary>
    /// Private, yet filled from the key "secret"; tests read it through Secret.
    /// </summary>
    [LevelData] private float secret = 0;
    [LevelData, LevelRange(0, 10)] public float limited = 1;
    [LevelData, LevelRange(-1, 1)] public Vector3 bounded;
    [LevelData, LevelRange(0, 100)] public int few;

    public int runtimeCounter;

    /// <summary>
    /// The mark sits on the property's backing field, but the level writes the key as "Rank".
    /// </summary>
    [field: LevelData] public int Rank { get; private set; }

    public float Secret => secret;
}
