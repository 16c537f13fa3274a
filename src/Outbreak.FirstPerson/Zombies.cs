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

    /// <summary>The boss's outline glow.</summary>
    public static readonly Color BossRim = new(0.55f, 0.16f, 0.1f);

    /// <summary>
    /// A zombie named <paramref name="name"/> standing at <paramref name="feet"/> on the enemy layer. A boss
    /// is half as big again, has six times the hit points, hits three times as hard and walks slower.
    /// </summary>
    public static ZombieAI Create(string name, Vector3 feet, bool boss = false, int look = 0, Transform? parent = null, float hitPoints = 100f)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Enemy };
        o.Transform.Position = feet;
        o.Transform.Rotation = Mathf.Euler(0f, look * 47f % 360f, 0f);
        var skin = Skins[Math.Abs(look) % Skins.Length];
        var clothes = Clothes[Math.Abs(look / Skins.Length + look) % Clothes.Length];
        if (boss)
        {
            // Paler than the rest and outlined in red, so the boss reads against the night from afar.
            skin = new Color(0.64f, 0.54f, 0.46f);
            clothes = new Color(0.5f, 0.44f, 0.38f);
        }
        ZombieModel.Build(o, skin, clothes, boss ? 1.5f : 0.95f + 0.1f * ((Math.Abs(look) * 7) % 3) / 2f);
        if (boss) Outline(o, BossRim);
        var damage = o.AddComponent<EnemyDamage>();
        damage.MaxHitPoints = hitPoints;
        var agent = o.AddComponent<NavAgent>();
        agent.AngularSpeed = 300f;
        agent.Speed = 0.9f;
        PositionalSound.AddSource(o, SoundPreset.Groan);
        var ai = o.AddComponent<ZombieAI>();
        if (boss) ai.MakeBoss();
        return ai;
    }

    // The body's materials are shared by colour; the outlined one gets copies of its own.
    private static void Outline(SceneObject o, Color rim)
    {
        var copies = new Dictionary<Material, Material>();
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Material is not { Unlit: false } m) continue;
            if (!copies.TryGetValue(m, out var outlined))
            {
                outlined = m.Clone();
                outlined.Rim = rim;
                copies[m] = outlined;
            }
            r.Material = outlined;
        }
    }
}
