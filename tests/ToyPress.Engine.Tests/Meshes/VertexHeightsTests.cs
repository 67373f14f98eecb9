using System.Numerics;
using ToyPress.Engine.Meshes;

namespace ToyPress.Engine.Tests.Meshes;

public sealed class VertexHeightsTests
{
    // Vertex counts around the eight-at-a-time blocks, and poses with a tilt, a scale and an offset.
    public static TheoryData<int, int> Cases()
    {
        var data = new TheoryData<int, int>();
        foreach (int n in new[] { 0, 1, 7, 8, 9, 23, 64, 1001 })
            for (int pose = 0; pose < 3; pose++) data.Add(n, pose);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void HeightsMatchAFullTransformOfEachVertex(int n, int pose)
    {
        var vertices = Wave(n);
        var toWorld = Pose(pose);
        const float cutOff = 0.3f, offset = 0.45f, height = 0.7f;
        int count = 0, above = 0;
        double total = 0;
        foreach (var v in vertices)
        {
            float y = Vector3.Transform(v, toWorld).Y;
            if (y <= cutOff) continue;
            count++;
            if (y > height) above++;
            total += Math.Clamp(y - offset, 0f, 1f);
        }

        var sum = VertexHeights.SumAbove(vertices, toWorld, cutOff, offset);
        var counted = VertexHeights.CountAbove(vertices, toWorld, cutOff, height);

        // The wave keeps every height well away from the limits, so rounding cannot move a vertex across.
        Assert.Equal(count, sum.Count);
        Assert.Equal(total, sum.Total, 3);
        Assert.Equal((count, above), counted);
    }

    private static Vector3[] Wave(int n)
    {
        var v = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Heights on a grid of 0.02 steps, offset by 0.005 from every limit.
            float y = 0.005f + 0.02f * (i * 7 % 61);
            v[i] = new Vector3(i % 13 * 0.1f, y, i / 13 * 0.1f);
        }
        return v;
    }

    private static Matrix4x4 Pose(int pose) => pose switch
    {
        0 => Matrix4x4.Identity,
        1 => Matrix4x4.CreateScale(1, 1.5f, 1) * Matrix4x4.CreateTranslation(3, -0.2f, 1),
        _ => Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-2, 0.1f, 4),
    };
}
