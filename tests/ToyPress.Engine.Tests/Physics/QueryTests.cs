/*
 * Checks that ray, box, sphere and capsule queries find just the colliders that geometry, layer
 * mask, trigger flag and active state call for. A test places named colliders with the fixture's
 * helpers, asks the static query class, and compares the answer with names and distances worked
 * out by hand. Some tests step the world with Run between a change and the query, while others
 * query straight after the change, so both paths are covered. Layer setup goes through the static
 * Layers class, so tests with layer names of their own configure them first.
 */
using System.Numerics;
using ToyPress.Engine.Physics;
using PhysicsQueries = ToyPress.Engine.Physics.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Turned like this about Y, a box with half extents of 1 reaches about 1.414 along X and Z,
    /// while its side faces stand 1 from the centre along the diagonals.
    /// </summary>
    private static readonly Quaternion Turn45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    /// <summary>
    /// The unit boxes show their near faces to the origin at z = 1.5, 3.5 and 5.5. They sit on
    /// different layers, so a mask of one bit picks a single box, even one standing behind another.
    /// </summary>
    private void ThreeBoxesAlongZ()
    {
        Layers.Configure(new Dictionary<string, int> { ["Form"] = 8 }, null);
        Box("Near", new Vector3(0, 0, 2), Vector3.One);
        Box("Middle", new Vector3(0, 0, 4), Vector3.One, layer: 8);
        Box("Far", new Vector3(0, 0, 6), Vector3.One, layer: 2);
    }

    /// <summary>
    /// The reaches of 3.4 and 3.6 bracket the middle box's near face at 3.5. A mask of 0 selects no
    /// layer, so nothing is hit although all three boxes are in reach.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "Near", 1.5f)]
    [InlineData(float.PositiveInfinity, 1 << 8, "Middle", 3.5f)]
    [InlineData(float.PositiveInfinity, 1 << 2, "Far", 5.5f)]
    [InlineData(3.4f, 1 << 8, null, 0f)]
    [InlineData(3.6f, 1 << 8, "Middle", 3.5f)]
    [InlineData(1.4f, LayerMask.All, null, 0f)]
    [InlineData(10f, 0, null, 0f)]
    public void RaycastHonoursMaskDistanceAndTakesTheNearest(float maxDistance, int mask, string? expected, float distance)
    {
        ThreeBoxesAlongZ();
        // The direction has length 2, yet distances are expected in world units: if its length
        // scaled the result, Near would come back at 0.75 instead of 1.5.
        bool hit = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var info, maxDistance, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), info.Point);
        Assert.Equal(-1f, info.Normal.Z, 3);
    }

    // Tools put down one exactly on another are hit at the same distance: the first made wins in every run, whatever
    // order the broad phase's tree keeps them in (it differs from process to process).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RayHittingCollidersAtTheSameDistanceTakesTheFirstMade(int shift)
    {
        // These bystanders fill eight columns and five rows from z = 6 on, so none stands nearer
        // than the twins at z = 3.
        for (int i = 0; i < 40; i++) Box("Other " + i, new Vector3(i % 8 * 1.5f - 6, 0, 6 + i / 8 * 1.5f), Vector3.One);
        var twins = new List<BoxCollider>();
        for (int i = 0; i < 6; i++) twins.Add(Box("Twin " + i, new Vector3(0, 0, 3), Vector3.One));
        // Moved away and back in another order, so the tree holds them differently from their order of making.
        for (int k = 0; k < 6; k++) twins[(k + shift) % 6].Transform.Position = new Vector3(k, 0, -20);
        // As 5 and 6 share no factor, k * 5 modulo 6 visits each twin once; with shift 0 the order
        // is 0, 5, 4, 3, 2, 1.
        for (int k = 0; k < 6; k++) twins[(k * 5 + shift) % 6].Transform.Position = new Vector3(0, 0, 3);
        Run(2);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Twin 0", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void DefaultMaskSkipsIgnoreRaycastLayer()
    {
        Box("Hidden", new Vector3(0, 0, 2), Vector3.One, layer: Layers.NameToLayer("Ignore Raycast"));
        // No frame has run since the box was made, so the query itself has to take in new
        // colliders. The second cast proves that only the mask hid the box.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10, LayerMask.All));
    }

    [Fact]
    public void RaysHitTriggersUnlessAskedNotTo()
    {
        var zone = Box("Zone", new Vector3(0, 0, 2), Vector3.One);
        zone.IsTrigger = true;
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void RayStartingInsideAColliderLooksPastIt()
    {
        Box("Container", new Vector3(0, 2, 0), Vector3.One);
        Box("Segment", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2));
        // The ray starts at the centre of Container, which is passed over. Segment is 0.2 thick,
        // so its top lies at y = 0.1 and the ray travels 2 - 0.1 = 1.9.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 10, LayerMask.All));
        Assert.Equal("Segment", hit.Collider.Name);
        Assert.Equal(1.9f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// The box arguments are half extents. The point (1.2, 1.2) lies 1.70 out along the diagonal,
    /// beyond the face at 1 even with the probe's radius of 0.1 taken off; (0.7, 0.7) lies 0.99
    /// out.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, true)]     // inside near a face
    [InlineData(1.2f, 1.2f, false)]  // inside the rotated box's bounds, outside the box
    [InlineData(0.7f, 0.7f, true)]   // within reach of the rotated face
    public void BoxQueriesAreExactForRotatedBoxes(float x, float z, bool expected)
    {
        var probe = Sphere("Probe", new Vector3(x, 0, z), 0.1f);
        Assert.Equal(expected, PhysicsQueries.CheckBox(Vector3.Zero, Vector3.One, Turn45, LayerMask.All));
        var found = PhysicsQueries.OverlapBox(Vector3.Zero, Vector3.One, Turn45, LayerMask.All);
        Assert.Equal(expected ? new[] { probe } : Array.Empty<Collider>(), found);
        // The filling form empties the caller's list first and finds the same.
        var kept = new List<Collider> { probe, probe };
        Assert.Equal(found.Count, PhysicsQueries.OverlapBox(Vector3.Zero, Vector3.One, Turn45, kept, LayerMask.All));
        Assert.Equal(found, kept);
        // The sphere sits on the probe in every row, so one hit is expected. Where the list
        // already held the probe, failing to empty it would leave two entries.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(x, 0, z), 0.05f, kept, LayerMask.All));
        Assert.Equal(new[] { probe }, kept);
    }

    /// <summary>
    /// Now the collider is the turned one. At (1.2, 1.2) both query shapes lie within its
    /// axis-aligned bounds, which reach 1.414, but outside the box itself.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.2f, false)]
    [InlineData(1.0f, 0f, true)]
    public void QueriesAreExactAgainstRotatedColliders(float x, float z, bool expected)
    {
        Box("Turned", Vector3.Zero, new Vector3(2, 2, 2), rotation: Turn45);
        Assert.Equal(expected, PhysicsQueries.CheckBox(new Vector3(x, 0, z), new Vector3(0.1f), Quaternion.Identity, LayerMask.All));
        Assert.Equal(expected, PhysicsQueries.CheckCapsule(new Vector3(x, -0.5f, z), new Vector3(x, 0.5f, z), 0.1f, LayerMask.All));
    }

    /// <summary>
    /// A touch needs the probe's centre within 0.5 + 0.1 = 0.6 of the segment from y = 0 to y = 2.
    /// The point (0.45, 2.45) is 0.636 from the upper end and misses; (0.3, 2.3) is 0.424 from it
    /// and hits.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 1f, true)]    // beside the capsule's side
    [InlineData(0.45f, 2.45f, false)] // beyond the rounded top, inside its bounds
    [InlineData(0.3f, 2.3f, true)]
    [InlineData(0f, -0.65f, false)]
    public void CapsuleTestIsExact(float x, float y, bool expected)
    {
        Sphere("Probe", new Vector3(x, y, 0), 0.1f);
        Assert.Equal(expected, PhysicsQueries.CheckCapsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f, LayerMask.All));
    }

    [Fact]
    public void QueriesHonourLayerMasks()
    {
        Layers.Configure(new Dictionary<string, int> { ["Form"] = 8, ["Particles"] = 9 }, null);
        Sphere("Grain", Vector3.Zero, 0.2f, layer: 9);
        Assert.False(PhysicsQueries.CheckBox(Vector3.Zero, Vector3.One, Quaternion.Identity, LayerMask.GetMask("Form")));
        Assert.True(PhysicsQueries.CheckBox(Vector3.Zero, Vector3.One, Quaternion.Identity, LayerMask.GetMask("Form", "Particles")));
        Assert.Empty(PhysicsQueries.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, LayerMask.GetMask("Form")));
    }

    [Fact]
    public void InactiveDisabledAndDestroyedCollidersAreNotFoundAndComeBackWhereTheyNowAre()
    {
        var box = Box("Target", new Vector3(0, 0, 3), Vector3.One);
        var other = Box("Other", new Vector3(0, 0, 6), Vector3.One);
        Run(1);
        Assert.True(Hits("Target"));

        box.SceneObject.SetActive(false);
        Assert.True(Hits("Other"));
        // Moved while inactive and queried without a frame in between: the box must come back with
        // its near face at 1.5 - 0.5 = 1, not at the old 2.5.
        box.Transform.Position = new Vector3(0, 0, 1.5f);
        box.SceneObject.SetActive(true);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Target", hit.Collider.Name);
        Assert.Equal(1f, hit.Distance, 3);

        box.Enabled = false;
        Run(1);
        Assert.True(Hits("Other"));
        Assert.False(PhysicsQueries.CheckBox(new Vector3(0, 0, 1.5f), new Vector3(0.2f), Quaternion.Identity));
        box.Enabled = true;
        Assert.True(Hits("Target"));

        box.SceneObject.Destroy();
        Assert.True(Hits("Other"), "a destroyed collider is skipped before the end of the frame");
        Run(1);
        Assert.True(Hits("Other"));
        other.DestroyComponent();
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void ParentDeactivationTakesChildCollidersOut()
    {
        var parent = Scene.CreateObject("Parent");
        var child = Scene.CreateObject("Child", parent.Transform);
        child.Transform.Position = new Vector3(0, 0, 2);
        child.AddComponent<SphereCollider>();
        Assert.True(Hits("Child"));
        // The child's own active flag is not touched; the parent's state alone takes its collider
        // out and brings it back.
        parent.SetActive(false);
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        parent.SetActive(true);
        Assert.True(Hits("Child"));
    }

    [Fact]
    public void StaticColliderFollowsItsTransform()
    {
        var box = Box("Mover", new Vector3(0, 0, 2), Vector3.One);
        Run(1);
        box.Transform.Position = new Vector3(0, 0, 5);
        Run(1);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Three units deep, the box reaches 1.5 to each side of z = 5, which brings its near face
        // to 3.5.
        box.Transform.LocalScale = new Vector3(1, 1, 3);
        Run(1);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>
    /// True only if the named collider is the nearest hit, so finding Other also shows that Target,
    /// which stands in front of it, was passed over. On a miss the &amp;&amp; stops before the
    /// collider is read.
    /// </summary>
    private static bool Hits(string name)
        => PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit) && hit.Collider.Name == name;
}
