using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// A spitter's glob: a glowing ball lobbed on a falling arc at where the player stood when it left the mouth. It
/// hits the player when it passes within its radius of the player's capsule, and bursts on whatever else it meets
/// (a wall, the ground), so stepping aside while it flies makes it miss. Where it bursts on the ground or a wall it
/// spreads into a puddle that fades. One per spitter, made with it and reused; nothing is made per throw.
/// </summary>
public sealed class SpitGlob : Component
{
    private static readonly Material Core = new(new Color(0.75f, 1f, 0.25f)) { Name = "spit core", Unlit = true, Emission = new Color(0.6f, 1f, 0.15f) };

    private Vector3 velocity;
    private float age;
    private float splashAge = -1f;
    private Material? halo;
    private Transform? shell;
    private FPPlayer? target;
    private MeshRenderer[] parts = [];

    /// <summary>Hit points a hit takes from the player.</summary>
    public float Damage = 14f;

    /// <summary>How far from the glob's centre it touches, in metres.</summary>
    public float Radius = 0.2f;

    /// <summary>Downward pull, m/s².</summary>
    public float Gravity = 9.8f;

    /// <summary>Seconds in flight before it gives up (it fell off the world).</summary>
    public float Lifetime = 4f;

    /// <summary>Seconds the puddle takes to fade.</summary>
    public float SplashTime = 0.7f;

    /// <summary>Its landing; fetched with the glob, so the first splash of a fight makes nothing.</summary>
    public AudioClip? SplashSound { get; set; } = ZombieSounds.SpitSplash;

    /// <summary>Who threw it, named in the log line of a hit.</summary>
    public string Thrower = "Spitter";

    public bool IsFlying { get; private set; }

    /// <summary>The glob hit the player (it, the player).</summary>
    public event Action<SpitGlob, FPPlayer>? HitPlayer;

    /// <summary>The glob burst where it stands now, on the player or not.</summary>
    public event Action<SpitGlob>? Burst;

    /// <summary>A glob on an object of its own under <paramref name="parent"/>, hidden until thrown (but live, so a first throw makes nothing).</summary>
    public static SpitGlob Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.IgnoreRaycast };
        var glob = o.AddComponent<SpitGlob>();
        var core = new SceneObject("Core", o.Transform) { Layer = Layers.IgnoreRaycast };
        core.Transform.LocalScale = new Vector3(0.26f);
        var r = core.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Sphere);
        r.Material = Core;
        // A soft shell round the core reads as a glow; it is the glob's own so it can fade as a puddle.
        var shell = new SceneObject("Shell", o.Transform) { Layer = Layers.IgnoreRaycast };
        shell.Transform.LocalScale = new Vector3(0.5f);
        glob.halo = new Material(new Color(0.6f, 1f, 0.2f, 0.45f)) { Name = "spit glow", Unlit = true, Transparent = true, Emission = new Color(0.4f, 0.8f, 0.1f) };
        var sr = shell.AddComponent<MeshRenderer>();
        sr.Mesh = Primitives.Shared(PrimitiveType.Sphere);
        sr.Material = glob.halo;
        glob.shell = shell.Transform;
        glob.parts = [r, sr];
        glob.Show(false);
        return glob;
    }

    /// <summary>
    /// The velocity that lobs a glob from <paramref name="from"/> onto <paramref name="to"/>, moving
    /// <paramref name="groundSpeed"/> m/s along the ground and falling at <paramref name="gravity"/> m/s².
    /// </summary>
    public static Vector3 Lob(Vector3 from, Vector3 to, float groundSpeed, float gravity)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var d = flat.Length();
        var speed = MathF.Max(0.5f, groundSpeed);
        var t = MathF.Max(0.15f, d / speed);
        var along = d > 1e-4f ? flat / d * (d / t) : Vector3.Zero;
        return along + new Vector3(0f, (to.Y - from.Y) / t + 0.5f * gravity * t, 0f);
    }

    /// <summary>Throws the glob from <paramref name="from"/> at <paramref name="start"/> velocity; it hits only <paramref name="player"/>.</summary>
    public void Launch(Vector3 from, Vector3 start, FPPlayer? player)
    {
        if (!Mathf.IsFinite(from) || !Mathf.IsFinite(start)) return;
        target = player;
        velocity = start;
        age = 0f;
        splashAge = -1f;
        IsFlying = true;
        Transform.Position = from;
        Transform.LocalScale = Vector3.One;
        if (shell is not null) shell.LocalScale = new Vector3(0.5f);
        SetGlow(0.45f);
        Show(true);
    }

    /// <summary>Hides the glob at once (a level reset, a spitter taken away).</summary>
    public void Stop()
    {
        IsFlying = false;
        splashAge = -1f;
        Show(false);
    }

    /// <summary>Whether the glob shows at all (it flies or spreads).</summary>
    public bool IsShown => parts.Length > 0 && parts[0].Visible;

    private void Show(bool on)
    {
        foreach (var r in parts)
            if (r.IsAlive()) r.Visible = on;
    }

    protected override void OnUpdate()
    {
        var dt = World.Current.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (IsFlying) Fly(dt);
        else if (splashAge >= 0f) Spread(dt);
    }

    private void Fly(float dt)
    {
        var from = Transform.Position;
        velocity.Y -= Gravity * dt;
        var to = from + velocity * dt;
        age += dt;
        var player = target.IsAlive() ? target : FPPlayer.Current;
        if (player is not null && !player.IsDead && Touches(player, from, to, out var at))
        {
            Transform.Position = at;
            player.TakeBlow(Damage, from, heavy: false);
            Log.Info(HitLine(player));
            Tell(player);
            Splash();
            // No puddle in the player's face: the blow's flash says it landed.
            Stop();
            return;
        }
        if (Physics.Linecast(from, to, out var hit, FPLayers.WorldMask))
        {
            Transform.Position = hit.Point;
            Splash();
            return;
        }
        Transform.Position = to;
        if (age >= Lifetime) Stop();
    }

    // Whether the glob's path this frame came within its radius of the player's capsule.
    private bool Touches(FPPlayer player, Vector3 from, Vector3 to, out Vector3 at)
    {
        at = to;
        float radius = 0.4f, height = 1.8f;
        var centre = player.Transform.Position + new Vector3(0f, 0.9f, 0f);
        if (player.Controller?.Mover is { } mover)
        {
            radius = mover.Radius;
            height = mover.Height;
            centre = mover.Transform.TransformPoint(mover.Center);
        }
        var half = MathF.Max(0f, height / 2f - radius);
        var a = centre - new Vector3(0f, half, 0f);
        var b = centre + new Vector3(0f, half, 0f);
        var reach = radius + Radius;
        Segments.ClosestPoints(from, to, a, b, out var onPath, out var onBody);
        if (Vector3.DistanceSquared(onPath, onBody) > reach * reach) return false;
        at = onPath;
        return true;
    }

    private void Splash()
    {
        IsFlying = false;
        splashAge = 0f;
        PositionalSound.PlayAt(SplashSound, Transform.Position, SoundPreset.Impact);
        try
        {
            Burst?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: burst handler failed: {ex}");
        }
    }

    // Flattens into a puddle and fades away.
    private void Spread(float dt)
    {
        splashAge += dt;
        var u = SplashTime > 0f ? splashAge / SplashTime : 1f;
        if (u >= 1f)
        {
            Stop();
            return;
        }
        var wide = 1f + 2.2f * MathF.Sqrt(u);
        Transform.LocalScale = new Vector3(wide, MathF.Max(0.08f, 1f - 1.4f * u), wide);
        SetGlow(0.45f * (1f - u));
    }

    private void SetGlow(float alpha)
    {
        if (halo is not null) halo.Color = halo.Color.WithAlpha(alpha);
    }

    private void Tell(FPPlayer player)
    {
        try
        {
            HitPlayer?.Invoke(this, player);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: hit handler failed: {ex}");
        }
    }

    private (string? By, string? On, float Amount, float HitPoints, string Text) hitLine;

    // The same line as a blow's: "NAME hit Player for 14 (hit points 86)", made again only when something in it changed.
    private string HitLine(FPPlayer player)
    {
        var hp = player.HitPoints;
        if (!ReferenceEquals(hitLine.By, Thrower) || !ReferenceEquals(hitLine.On, player.Name) || hitLine.Amount != Damage || hitLine.HitPoints != hp)
            hitLine = (Thrower, player.Name, Damage, hp, $"{Thrower} hit {player.Name} for {Damage:0.#} (hit points {hp:0.#})");
        return hitLine.Text;
    }

    protected override void OnCopied()
    {
        halo = null;
        shell = null;
        target = null;
        parts = [];
    }
}
