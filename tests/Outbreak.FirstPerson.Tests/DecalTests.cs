using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson.Tests;

/// <summary>Marks left by shots: each fades on a material of its own, made with the pool rather than at its first show.</summary>
public sealed class DecalTests
{
    [Fact]
    public void Marks_from_the_pool_fade_on_their_own_materials()
    {
        using var arena = new Arena();
        HitEffects.Surface(new Vector3(0f, 1f, -5.9f), Vector3.UnitZ);
        arena.Session.Step();
        HitEffects.Surface(new Vector3(1f, 1f, -5.9f), Vector3.UnitZ);
        arena.Session.Step();
        var holes = SceneObject.FindObjectsOfType<DecalFader>().Where(d => d.SceneObject.Name == "BulletHole").ToList();
        Assert.Equal(2, holes.Count);
        var materials = holes.Select(h => h.GetComponent<MeshRenderer>()!.Material!).ToList();
        Assert.NotSame(materials[0], materials[1]);
        Assert.All(materials, m => Assert.True(m.Transparent));
        // Into the fade, the shown marks are fading; those still waiting in the pool are not touched.
        arena.Session.RunFor(holes[0].Lifetime - 0.5f);
        Assert.All(materials, m => Assert.True(m.Color.A < 1f));
        var waiting = SceneObject.FindObjectsOfType<DecalFader>(includeInactive: true).First(d => d.SceneObject.Name == "BulletHole" && !d.SceneObject.ActiveSelf);
        Assert.Equal(1f, waiting.GetComponent<MeshRenderer>()!.Material!.Color.A, 3);
    }
}
