using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// What a bullet leaves where it lands, all pooled: a spark, a hole and a puff of dust on surfaces; a splat and
/// a burst of red mist on bodies. The puffs face back along the shot, towards the one who fired it.
/// </summary>
public static class HitEffects
{
    public const string SparkKey = "fp.spark";
    public const string HoleKey = "fp.hole";
    public const string BloodKey = "fp.blood";
    public const string BloodPuffKey = "fp.bloodpuff";
    public const string DustKey = "fp.dust";

    private static readonly Material SparkMaterial = new(new Color(1f, 0.85f, 0.45f)) { Name = "spark", Unlit = true, Transparent = true, DoubleSided = true, Texture = EffectTextures.Flash };
    private static readonly Material HoleMaterial = new(Color.White) { Name = "bullet hole", Transparent = true, DoubleSided = true, Texture = EffectTextures.Hole };
    private static readonly Material BloodMaterial = new(new Color(0.5f, 0.03f, 0.03f, 0.95f)) { Name = "blood", Transparent = true, DoubleSided = true, Texture = EffectTextures.Splat };
    private static readonly Material BloodPuffMaterial = new(new Color(0.62f, 0.05f, 0.04f, 0.85f)) { Name = "blood mist", Unlit = true, Transparent = true, DoubleSided = true, Texture = EffectTextures.Puff };
    private static readonly Material DustMaterial = new(new Color(0.78f, 0.75f, 0.7f, 0.8f)) { Name = "dust", Transparent = true, DoubleSided = true, Texture = EffectTextures.Puff };

    /// <summary>Makes the pooled kinds now (the level's builder may call it, so the first shot costs nothing).</summary>
    public static void Prewarm()
    {
        var pool = ObjectPool.Instance;
        Ensure(pool, SparkKey);
        Ensure(pool, HoleKey);
        Ensure(pool, BloodKey);
        Ensure(pool, BloodPuffKey);
        Ensure(pool, DustKey);
    }

    /// <summary>A bright flick where a bullet hits something hard, a hole that fades and a puff of dust towards <paramref name="back"/> (the way the shot came from).</summary>
    public static void Surface(Vector3 point, Vector3 normal, Vector3 back)
    {
        var pool = ObjectPool.Instance;
        Ensure(pool, SparkKey);
        Ensure(pool, HoleKey);
        Ensure(pool, DustKey);
        var rot = Facing(normal);
        pool.Get(SparkKey, point + normal * 0.03f, rot * Roll(pool.World));
        pool.Get(HoleKey, point + normal * 0.01f, rot * Roll(pool.World));
        pool.Get(DustKey, point + normal * 0.08f, Facing(back) * Roll(pool.World));
    }

    /// <inheritdoc cref="Surface(Vector3, Vector3, Vector3)"/>
    public static void Surface(Vector3 point, Vector3 normal) => Surface(point, normal, normal);

    /// <summary>A splat of blood where a bullet hits a body and a burst of red mist towards <paramref name="back"/>.</summary>
    public static void Blood(Vector3 point, Vector3 normal, Vector3 back)
    {
        var pool = ObjectPool.Instance;
        Ensure(pool, BloodKey);
        Ensure(pool, BloodPuffKey);
        pool.Get(BloodKey, point + normal * 0.04f, Facing(normal) * Roll(pool.World));
        pool.Get(BloodPuffKey, point + back * 0.12f, Facing(back) * Roll(pool.World));
    }

    /// <inheritdoc cref="Blood(Vector3, Vector3, Vector3)"/>
    public static void Blood(Vector3 point, Vector3 normal) => Blood(point, normal, normal);

    private static void Ensure(ObjectPool pool, string key)
    {
        if (pool.IsRegistered(key)) return;
        switch (key)
        {
            case SparkKey:
                pool.Register(key, () => Make("Spark", SparkMaterial, 0.22f, 0.09f, 0.05f, 0.3f), 8);
                break;
            case HoleKey:
                pool.Register(key, () => Make("BulletHole", HoleMaterial, 0.09f, 10f, 2f, 1f), 40);
                break;
            case BloodPuffKey:
                pool.Register(key, () => Make("BloodPuff", BloodPuffMaterial, 0.55f, 0.3f, 0.3f, 0.25f, 1f), 12);
                break;
            case DustKey:
                pool.Register(key, () => Make("DustPuff", DustMaterial, 0.6f, 0.5f, 0.5f, 0.3f, 1f), 12);
                break;
            default:
                pool.Register(key, () => Make("Blood", BloodMaterial, 0.4f, 0.5f, 0.35f, 0.3f), 12);
                break;
        }
    }

    private static SceneObject Make(string name, Material material, float size, float life, float fade, float startScale, float growShare = 0.1f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalScale = new Vector3(size, size, 1f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Quad);
        // Made with the pool, not at the mark's first show in play.
        r.Material = material.Clone();
        var f = o.AddComponent<DecalFader>();
        f.MaterialIsOwn = true;
        f.Lifetime = life;
        f.FadeTime = fade;
        f.StartScale = startScale;
        f.GrowShare = growShare;
        return o;
    }

    // The quad faces +Z; an object looks along -Z, so look against the normal.
    private static Quaternion Facing(Vector3 normal) =>
        normal.LengthSquared() > 1e-8f ? Mathf.LookRotation(-normal) : Quaternion.Identity;

    private static Quaternion Roll(World world) => Mathf.Euler(0f, 0f, world.Random.NextSingle() * 360f);
}
