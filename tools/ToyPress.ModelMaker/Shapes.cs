using System.Numerics;
using ToyPress.Engine.Meshes;

namespace ToyPress.ModelMaker;

/// <summary>The tools' parts. Sizes keep each part within the bounds of the simple mesh it replaces in the toys.</summary>
public static class Shapes
{
    /// <summary>The jug's pot: a round belly, a waist and a rolled lip; radius 0.5, from y −0.5 to 0.5.</summary>
    public static Part Pot()
    {
        var profile = new List<Vector2> { new(0, 0.3f) };
        // Inner wall down to the batter, then the lip rolled outwards.
        profile.Add(new(0.3f, 0.3f));
        profile.Add(new(0.31f, 0.42f));
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * i / 6;
            profile.Add(new(0.37f + 0.05f * MathF.Sin(a), 0.45f + 0.05f * MathF.Cos(a) * -1 + 0.0f));
        }
        // The belly, widest a little below the middle.
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            float y = 0.4f - 0.88f * t;
            float r = 0.36f + 0.14f * MathF.Sin(MathF.PI * Math.Min(1, t * 1.15f));
            profile.Add(new(r, y));
        }
        profile.Add(new(0.34f, -0.5f));
        profile.Add(new(0, -0.5f));
        return new Part("Pot").Add(Primitives.Lathe(profile, 32, smooth: true));
    }

    /// <summary>A tapered open spout along y, 0.5 long, 0.11 across at its root and 0.07 at its mouth.</summary>
    public static Part Spout()
    {
        var profile = new List<Vector2> { new(0.09f, -0.25f), new(0.11f, -0.25f), new(0.09f, 0.1f), new(0.075f, 0.25f), new(0.05f, 0.25f), new(0.07f, 0.1f), new(0.09f, -0.25f) };
        return new Part("Spout").Add(Primitives.Lathe(profile, 16, smooth: true));
    }

    /// <summary>
    /// A C-shaped handle in the x-y plane: its two ends at x = 0 (against the pot), bulging to x = −0.19,
    /// from y −0.32 to 0.32; a round bar 0.12 thick.
    /// </summary>
    public static Part Handle()
    {
        const int along = 20, around = 10;
        const float bar = 0.06f, reachX = 0.17f, reachY = 0.26f;
        var part = new Part("Handle");
        for (int i = 0; i <= along; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / along;
            var centre = new Vector3(0.04f - reachX * MathF.Cos(a) - 0.04f * (1 - MathF.Cos(a)), reachY * MathF.Sin(a), 0);
            var tangent = Vector3.Normalize(new Vector3(reachX * MathF.Sin(a), reachY * MathF.Cos(a), 0));
            var side = Vector3.UnitZ;
            var outward = Vector3.Cross(tangent, side);
            for (int j = 0; j <= around; j++)
            {
                float b = 2 * MathF.PI * j / around;
                var n = outward * MathF.Cos(b) + side * MathF.Sin(b);
                part.Positions.Add(centre + bar * n);
                part.Normals.Add(n);
            }
        }
        for (int i = 0; i < along; i++)
        for (int j = 0; j < around; j++)
        {
            int a = i * (around + 1) + j, b = a + around + 1;
            // Clockwise seen from outside the bar.
            part.Triangles.AddRange([a, a + 1, b, b, a + 1, b + 1]);
        }
        return part;
    }

    /// <summary>
    /// The waffle stamp's head: a plate with a four by four grid of square studs under it, 0.96 across and 0.25 high
    /// (y −0.125 to 0.125), so its face presses the waffle's pockets.
    /// </summary>
    public static Part WaffleHead()
    {
        var part = new Part("WaffleHead").Box(new(-0.48f, -0.02f, -0.48f), new(0.48f, 0.125f, 0.48f));
        const int cells = 4;
        const float pitch = 0.96f / cells, stud = 0.17f;
        for (int x = 0; x < cells; x++)
        for (int z = 0; z < cells; z++)
        {
            float cx = -0.48f + pitch * (x + 0.5f), cz = -0.48f + pitch * (z + 0.5f);
            part.Box(new(cx - stud / 2, -0.125f, cz - stud / 2), new(cx + stud / 2, -0.02f, cz + stud / 2));
        }
        return part;
    }
}
