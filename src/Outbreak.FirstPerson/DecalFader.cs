using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;


namespace Outbreak.FirstPerson;

/// <summary>
/// A short-lived mark (bullet hole, blood, spark): it stays for <see cref="Lifetime"/> seconds of game
/// time, fading out over the last <see cref="FadeTime"/>, then goes back to its pool (or is destroyed).
/// Each shown decal starts afresh.
/// </summary>
public sealed class DecalFader : Component
{
    private MeshRenderer? renderer;
    private Color baseColor;
    private float age;
    private bool ownMaterial;
    private RestScale scale;

    public float Lifetime = 8f;

    public float FadeTime = 2f;

    /// <summary>Grows from this fraction of its size to full size over the first tenth of its life (sparks, puffs).</summary>
    public float StartScale = 1f;

    /// <summary>The share of its life it takes to grow to full size: a tenth for a spark, all of it for a spreading puff.</summary>
    public float GrowShare = 0.1f;

    public float Age => age;

    /// <summary>
    /// The renderer's material already belongs to this decal alone (its maker gave it a copy), so its first show
    /// needs no copy of its own. A copied decal shares its original's, so a copy makes its own again.
    /// </summary>
    public bool MaterialIsOwn;

    protected override void OnEnable()
    {
        age = 0f;
        renderer ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer?.Material is { } m)
        {
            if (!ownMaterial)
            {
                // Each decal fades on its own, so it needs its own material.
                var own = MaterialIsOwn ? m : m.Clone();
                own.Transparent = true;
                renderer.Material = own;
                baseColor = own.Color;
                ownMaterial = true;
            }
            renderer.Material!.Color = baseColor;
        }
        if (scale.Captured) Transform.LocalScale = scale.Full;
        else
        {
            scale.Full = Transform.LocalScale;
            scale.Captured = true;
        }
        Apply();
    }

    protected override void OnCopied()
    {
        renderer = null;
        ownMaterial = false;
        MaterialIsOwn = false;
        scale = default;
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        age += dt;
        if (age >= Lifetime)
        {
            ObjectPool.Release(SceneObject);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (StartScale < 1f && scale.Captured)
        {
            var grow = Lifetime > 0f ? Math.Min(1f, age / (Lifetime * Math.Clamp(GrowShare, 0f, 1f) + 1e-4f)) : 1f;
            // Fast at first, settling into its size, as a burst of mist spreads.
            grow = 1f - (1f - grow) * (1f - grow);
            Transform.LocalScale = scale.Full * (StartScale + (1f - StartScale) * grow);
        }
        if (renderer?.Material is not { } m) return;
        var fadeStart = Lifetime - FadeTime;
        var alpha = FadeTime > 0f && age > fadeStart ? Math.Clamp((Lifetime - age) / FadeTime, 0f, 1f) : 1f;
        m.Color = baseColor with { A = baseColor.A * alpha };
    }

    private struct RestScale
    {
        public bool Captured;
        public System.Numerics.Vector3 Full;
    }
}
