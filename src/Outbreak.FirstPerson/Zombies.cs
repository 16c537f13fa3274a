using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>Puts together a whole zombie: body, hit points, navigation agent, mind and voice.</summary>
public static class Zombies
{
    public static readonly Color[] Skins =
    [
        new(0.42f, 0.55f, 0.36f), new(0.5f, 0.58f, 0.42f), new(0.36f, 0.47f, 0.38f), new(0.55f, 0.52f, 0.4f),
    ];

    public static readonly Color[] Clothes =
    [
        new(0.25f, 0.3f, 0.45f), new(0.45f, 0.2f, 0.18f), new(0.3f, 0.32f, 0.26f), new(0.5f, 0.45f, 0.35f), new(0.22f, 0.22f, 0.24f),
    ];

    // Each kind keeps to colours of its own, so a crowd tells apart at a glance: the runners grey and bloodless in
    // dark vests, the brutes in navy riot gear, the spitters jaundiced in pale gowns.
    private static readonly Color[] RunnerSkins = [new(0.62f, 0.64f, 0.6f), new(0.55f, 0.6f, 0.56f), new(0.66f, 0.6f, 0.55f)];
    private static readonly Color[] RunnerClothes = [new(0.15f, 0.15f, 0.17f), new(0.35f, 0.12f, 0.1f), new(0.2f, 0.25f, 0.3f)];
    private static readonly Color[] BruteSkins = [new(0.38f, 0.47f, 0.33f), new(0.45f, 0.44f, 0.36f)];
    private static readonly Color[] BruteClothes = [new(0.12f, 0.14f, 0.2f), new(0.16f, 0.17f, 0.15f)];
    private static readonly Color[] SpitterSkins = [new(0.62f, 0.66f, 0.38f), new(0.58f, 0.6f, 0.32f)];
    private static readonly Color[] SpitterClothes = [new(0.55f, 0.62f, 0.6f), new(0.6f, 0.58f, 0.5f)];

    /// <summary>The boss's outline glow.</summary>
    public static readonly Color BossRim = new(0.55f, 0.16f, 0.1f);

    /// <summary>
    /// A walker (or, with <paramref name="boss"/>, the boss) named <paramref name="name"/> standing at
    /// <paramref name="feet"/> on the enemy layer, with <paramref name="hitPoints"/> (the boss six times as many).
    /// </summary>
    public static ZombieAI Create(string name, Vector3 feet, bool boss = false, int look = 0, Transform? parent = null, float hitPoints = 100f) =>
        Create(name, feet, boss ? ZombieKinds.Boss with { HitPoints = hitPoints * 6f } : ZombieKinds.Walker with { HitPoints = hitPoints }, look, parent);

    /// <summary>
    /// A zombie of <paramref name="kind"/> named <paramref name="name"/> standing at <paramref name="feet"/> on the
    /// enemy layer; <paramref name="look"/> picks its colours among the kind's. A spitter's glob goes under
    /// <paramref name="parent"/> beside it, not inside it, since it flies on its own.
    /// </summary>
    public static ZombieAI Create(string name, Vector3 feet, ZombieKinds.Tuning kind, int look = 0, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var o = new SceneObject(name, parent) { Layer = Layers.Enemy };
        o.Transform.Position = feet;
        o.Transform.Rotation = Mathf.Euler(0f, look * 47f % 360f, 0f);
        var (skin, clothes, scale) = Looks(kind.Kind, look);
        var model = ZombieModel.Build(o, kind, skin, clothes, scale);
        // Outlined in red, so the boss reads against the night from afar.
        if (kind.Kind == ZombieKind.Boss) model.Outline(BossRim);
        var damage = o.AddComponent<EnemyDamage>();
        damage.MaxHitPoints = kind.HitPoints;
        var agent = o.AddComponent<NavAgent>();
        agent.AngularSpeed = 300f;
        agent.Speed = kind.WanderSpeed;
        PositionalSound.AddSource(o, SoundPreset.Groan);
        var ai = o.AddComponent<ZombieAI>();
        ai.Apply(kind);
        if (kind.Spit is not null) ai.Glob = SpitGlob.Create(name + " spit", parent);
        return ai;
    }

    private static (Color Skin, Color Clothes, float Scale) Looks(ZombieKind kind, int look)
    {
        var n = Math.Abs(look);
        return kind switch
        {
            ZombieKind.Runner => (RunnerSkins[n % RunnerSkins.Length], RunnerClothes[(n / 2 + n) % RunnerClothes.Length], 0.97f + 0.03f * (n % 3)),
            ZombieKind.Brute => (BruteSkins[n % BruteSkins.Length], BruteClothes[(n / 2) % BruteClothes.Length], 1f + 0.04f * (n % 2)),
            ZombieKind.Spitter => (SpitterSkins[n % SpitterSkins.Length], SpitterClothes[(n / 2) % SpitterClothes.Length], 1f),
            ZombieKind.Boss => (new Color(0.64f, 0.54f, 0.46f), new Color(0.5f, 0.44f, 0.38f), 1f),
            _ => (Skins[n % Skins.Length], Clothes[(n / Skins.Length + n) % Clothes.Length], 0.95f + 0.1f * ((n * 7) % 3) / 2f),
        };
    }
}
