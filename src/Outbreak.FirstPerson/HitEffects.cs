using System.Numerics;

namespace Outbreak.FirstPerson;

/// <summary>What a bullet leaves where it lands: pooled sparks and holes on surfaces, blood on bodies.</summary>
public static class HitEffects
{
    public const string SparkKey = "fp.spark";
    public const string HoleKey = "fp.hole";
    public const string BloodKey = "fp.blood";

    private static readonly Material SparkMaterial = new(new Color(1f, 0.85f, 0.45f)) { Name = "spark", Unlit = true, Transparent = true, DoubleSided = true, Texture = EffectTextures.Flash };
    private static readonly Material HoleMaterial = new(Color.White) { Name = "bullet hole", Transparent = true, DoubleSided = true, Texture = EffectTextures.Hole };
    private static readonly Material BloodMaterial = new(new Color(0.5f, 0.03f, 0.03f, 0.95f)) { Name = "blood", Transparent = true, DoubleSided = true, Texture = EffectTextures.Splat };

    /// <summary>Makes the pooled kinds now (the level's builder may call it, so the first shot costs nothing).</summary>
    public static void Prewarm()
    {
        var pool = ObjectPool.Instance;
        Ensure(pool, SparkKey);
        Ensure(pool, HoleKey);
        Ensure(pool, BloodKey);
    }

    /// <summary>A bright flick where a bullet hits something hard, and a hole that fades.</summary>
    public static void Surface(Vector3 point, Vector3 normal)
    {
        var pool = ObjectPool.Instance;
        Ensure(pool, SparkKey);
        Ensure(pool, HoleKey);
        var rot = Facing(normal);
        pool.Get(SparkKey, point + normal * 0.03f, rot * Roll());
        pool.Get(HoleKey, point + normal * 0.01f, rot * Roll());
    }

    /// <summary>A spray of blood where a bullet hits a body.</summary>
    public static void Blood(Vector3 point, Vector3 normal)
    {
        var pool = ObjectPool.Instance;
        Ensure(pool, BloodKey);
        pool.Get(BloodKey, point + normal * 0.04f, Facing(normal) * Roll());
    }

    private static void Ensure(ObjectPool pool, string key)
    {
        if (pool.IsRegistered(key)) return;
        switch (key)
        {
            case SparkKey:
                pool.Register(key, () => Make("Spark", SparkMaterial, 0.22f, 0.09f, 0.05f, 0.3f), 8);
                break;
            case HoleKey:
                pool.Register(key, () => Make("BulletHole", HoleMaterial, 0.09f, 10f, 2f, 1f), 24);
                break;
            default:
                pool.Register(key, () => Make("Blood", BloodMaterial, 0.4f, 0.5f, 0.35f, 0.3f), 12);
                break;
        }
    }

    private static SceneObject Make(string name, Material material, float size, float life, float fade, float startScale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalScale = new Vector3(size, size, 1f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Quad);
        r.Material = material;
        var f = o.AddComponent<DecalFader>();
        f.Lifetime = life;
        f.FadeTime = fade;
        f.StartScale = startScale;
        return o;
    }

    // The quad faces +Z; an object looks along -Z, so look against the normal.
    private static Quaternion Facing(Vector3 normal) =>
        normal.LengthSquared() > 1e-8f ? Mathf.LookRotation(-normal) : Quaternion.Identity;

    private static Quaternion Roll() => Mathf.Euler(0f, 0f, World.Current.Random.NextSingle() * 360f);
}
