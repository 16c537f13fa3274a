using System.Numerics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.Tests.Rendering;

/// <summary>Measurements of a mesh that the tests compare with what a shape should be.</summary>
internal static class MeshGeometry
{
    /// <summary>Signed volume by the divergence theorem: positive when every face winds counter-clockwise seen from outside.</summary>
    public static float SignedVolume(Mesh m)
    {
        var v = 0.0;
        foreach (var (a, b, c) in Triangles(m)) v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        return (float)v;
    }

    /// <summary>Sum of area-weighted face normals; zero for a closed surface (no holes, no missing caps).</summary>
    public static Vector3 OpenArea(Mesh m)
    {
        var sum = Vector3.Zero;
        foreach (var (a, b, c) in Triangles(m)) sum += Vector3.Cross(b - a, c - a) / 2f;
        return sum;
    }

    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh m)
    {
        for (var t = 0; t < m.Indices.Length; t += 3)
            yield return (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
    }

    /// <summary>Triangles whose winding disagrees with the normals stored at their corners.</summary>
    public static int WindingAgainstNormals(Mesh m)
    {
        var bad = 0;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int i = m.Indices[t], j = m.Indices[t + 1], k = m.Indices[t + 2];
            var face = Vector3.Cross(m.Vertices[j] - m.Vertices[i], m.Vertices[k] - m.Vertices[i]);
            if (face.LengthSquared() < 1e-14f) continue;
            var stored = m.Normals[i] + m.Normals[j] + m.Normals[k];
            if (Vector3.Dot(face, stored) <= 0f) bad++;
        }
        return bad;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
