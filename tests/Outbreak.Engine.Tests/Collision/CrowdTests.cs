using System.Numerics;
using Outbreak.Engine.Collision;
using static Outbreak.Engine.Tests.Collision.PhysicsRig;
using P = Outbreak.Engine.Collision.Physics;

namespace Outbreak.Engine.Tests.Collision;

public sealed class CrowdTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_crowd_packed_into_one_cell_walks_from_cell_to_cell_without_allocating()
    {
        // Eighty bodies in a few square metres: more than a cell's ordinary list holds.
        var crowd = new SphereCollider[80];
        for (var i = 0; i < crowd.Length; i++) crowd[i] = Sphere("Body" + i, new Vector3(0.5f + i % 9 * 0.3f, 1f, 0.5f + i / 9 * 0.3f), 0.2f);
        rig.Step();

        void Walk(float dz)
        {
            foreach (var c in crowd) c.Transform.Position += new Vector3(0f, 0f, dz);
            rig.Step();
        }

        // Into the next cells and back once, so the grid's stock is laid in and every routine has run.
        Walk(4f);
        Walk(-4f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(4f);
        Walk(4f);
        Walk(-8f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(P.CheckSphere(crowd[^1].Transform.Position, 0.1f));
    }

    [Fact]
    public void A_wave_packed_round_one_spot_crosses_new_cells_of_fixed_things_without_allocating()
    {
        // A street with fixed things (kerbs, posts) in every cell along it.
        for (var i = 0; i < 160; i++) Box("Post" + i, new Vector3(i % 2 * 2.5f, 0.5f, i / 2 * 1.5f), new Vector3(0.2f, 1f, 0.2f));
        // Three hundred bodies in a few square metres: more than a crowd's list holds.
        var wave = new SphereCollider[300];
        for (var i = 0; i < wave.Length; i++) wave[i] = Sphere("Body" + i, new Vector3(0.3f + i % 15 * 0.2f, 1f, 0.3f + i / 15 * 0.15f), 0.1f);
        rig.Step();

        void Walk(float dz)
        {
            foreach (var c in wave) c.Transform.Position += new Vector3(0f, 0f, dz);
            rig.Step();
        }

        // Up the start of the street and back, so the grid's stock is laid in and every routine has run.
        Walk(4f);
        Walk(4f);
        Walk(-8f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // On into cells it never was in, as a wave hunting the player across the city does, and back.
        for (var step = 0; step < 25; step++) Walk(4f);
        for (var step = 0; step < 25; step++) Walk(-4f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(P.CheckSphere(wave[^1].Transform.Position, 0.05f));
    }
}
