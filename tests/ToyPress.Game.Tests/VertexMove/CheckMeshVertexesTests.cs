/*
 * Checks the lines that CheckMeshVertexes logs about its object: first the position, then one line
 * for each vertex of the shared mesh. Both tests build a small scene, clear the static DebugLog,
 * run frames and compare the complete log, so a missing, extra or reordered line fails.
 */
using System.Globalization;
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class CheckMeshVertexesTests
{
    [Fact]
    public void TheFirstFrameLogsThePositionAndEveryLocalVertexOfTheSharedMesh()
    {
        var scene = new Scene();
        DebugLog.Clear();
        var o = scene.CreateObject("Checked");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.AddComponent<MeshHolder>().Set("sharedMesh", new Mesh("M") { Vertices = [new Vector3(0.5f, 0, -1), Vector3.One] });
        o.AddComponent<CheckMeshVertexes>();

        scene.Frame(1f / 60);
        // The second frame must add nothing, since the log is expected to hold a single set of
        // lines.
        scene.Frame(1f / 60);

        Assert.Equal(
            new[] { "MyTransform position: " + new Vector3(1, 2, 3), "Vertex pos: " + new Vector3(0.5f, 0, -1), "Vertex pos: " + Vector3.One },
            DebugLog.Lines);
    }

    [Theory]
    [InlineData(".", ",")]
    [InlineData(",", ".")] // a machine whose numbers read 1,5
    [InlineData(",", " ")]
    public void TheLinesReadTheSameWhateverTheMachinesNumberFormat(string decimalSeparator, string groupSeparator)
    {
        // The invariant culture is read-only, and its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        culture.NumberFormat.NumberGroupSeparator = groupSeparator;
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var scene = new Scene();
            DebugLog.Clear();
            var o = scene.CreateObject("Checked");
            o.Transform.Position = new Vector3(1.5f, -2, 0.25f);
            o.AddComponent<MeshHolder>().Set("sharedMesh", new Mesh("M") { Vertices = [new Vector3(0.5f, 0, -1)] });
            o.AddComponent<CheckMeshVertexes>();

            scene.Frame(1f / 60);

            // Expected texts are literals because Vector3 formats with the current culture; comma
            // and dot would give "<1,5. -2. 0,25>".
            Assert.Equal(new[] { "MyTransform position: <1.5, -2, 0.25>", "Vertex pos: <0.5, 0, -1>" }, DebugLog.Lines);
        }
        finally
        {
            // Later tests may run on the same thread, so the culture is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }
}
