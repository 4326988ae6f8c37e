/*
 * Checks how EngineMeshCache.Convert turns an engine mesh into drawable data, or returns null with
 * a problem text when it cannot. One test covers normals that the mesh leaves out, the other the
 * refusals and their exact wording.
 */
using System.Numerics;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Desktop.Tests;

public sealed class EngineMeshCacheTests
{
    [Fact]
    public void MeshWithoutNormalsGetsSmoothOnesFacingItsFront()
    {
        // The winding decides the front: (0,1,0) cross (1,0,0) is (0,0,-1), so the normals
        // expected below point along -Z.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], Triangles = [0, 1, 2] };
        var data = EngineMeshCache.Convert(mesh, out var problem);
        Assert.Null(problem);
        Assert.Equal([0, 1, 2], data!.Value.Indices.Select(i => (int)i));
        Assert.All(data.Value.Normals, n => Assert.True(Vector3.Distance(-Vector3.UnitZ, n) < 1e-5f));
    }

    /// <summary>
    /// An empty mesh gives null data and a null problem, so callers can skip it without reporting
    /// an error. In the messages, "index 2 is 5" gives the position in Triangles first and the
    /// value second.
    /// </summary>
    public static TheoryData<Vector3[], int[], string?> RefusedCases => new()
    {
        { [], [], null },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 5], "mesh 'm' triangle index 2 is 5; expected 0 to 2" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, -1, 2], "mesh 'm' triangle index 1 is -1; expected 0 to 2" },
        { new Vector3[70000], [0, 1, 2], "mesh 'm' has 70000 vertices; at most 65535 can be drawn" },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void MeshesThatCannotBeDrawnAreRefusedWithTheReason(Vector3[] vertices, int[] triangles, string? reason)
    {
        var mesh = new Mesh { Name = "m", Vertices = vertices, Triangles = triangles };
        Assert.Null(EngineMeshCache.Convert(mesh, out var problem));
        Assert.Equal(reason, problem);
    }
}
