using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.FirstPerson;

/// <summary>
/// One weapon of the inventory, on an object under the weapon root. Fires ray-cast shots from the camera
/// along the view (<see cref="AimRay"/>) up to <see cref="Range"/>; hits on the enemy layer go to the
/// body part's <see cref="HitZone"/> (or straight to the <see cref="EnemyDamage"/>), other hits leave a
/// spark and a hole. Shows a muzzle flash with a short burst of light, kicks its view model and the view
/// itself, and dips the model for a reload through the view model's animator (states "Idle", "Fire",
/// "Reload"; triggers "Fire", "Reload").
/// Game code sets its stats when weapons are created through <see cref="InitHook"/> or <see cref="Initialized"/>.
/// </summary>
public sealed class Weapon : Component
{
    private static readonly Material FlashMaterial = new(new Color(1f, 0.85f, 0.5f))
    {
        Name = "muzzle flash",
        Unlit = true,
        Transparent = true,
        DoubleSided = true,
        Texture = EffectTextures.Flash,
    };

    private int roundsPerClip = 12;
    private int ammo;
    private bool created;
    private float cooldown;
    private float reloadLeft;
    private float flashLeft;
    private float lightLeft;
    private float lowered;
    private Vector3 restPosition;
    private FPCamera? aimCamera;
    private AudioSource? audio;
    private MeshRenderer? flashRenderer;
    private MeshRenderer? flashSide;
    private Light? flashLight;

    private sealed class Hooks
    {
        public Action<Weapon>? InitHook;
    }

    /// <summary>Run for every weapon of the running world when it is created, before its clip is filled (the game loads stored stats here).</summary>
    public static Action<Weapon>? InitHook
    {
        get => World.Service<Hooks>().InitHook;
        set => World.Service<Hooks>().InitHook = value;
    }

    /// <summary>This weapon was created; raised after <see cref="InitHook"/>, before the clip is filled.</summary>
    public event Action<Weapon>? Initialized;

    public event Action<Weapon>? Fired;

    /// <summary>A shot met something: the weapon and the hit.</summary>
    public event Action<Weapon, RaycastHit>? HitSomething;

    /// <summary>A shot met a living enemy: how it landed (body, head, kill); raised for every pellet that lands.</summary>
    public event Action<Weapon, EnemyHit>? HitEnemy;

    public event Action<Weapon>? ReloadStarted;

    public event Action<Weapon>? Reloaded;

    /// <summary>The name the store knows the weapon by.</summary>
    public string WeaponName { get; set; } = "";

    /// <summary>Position in the inventory's list, from 0; set by the inventory.</summary>
    public int WeaponNumber { get; internal set; } = -1;

    /// <summary>The player carries it and may switch to it.</summary>
    public bool Owned { get; set; }

    /// <summary>Where it stands in the slot line (lower first, ties by number); the inventory reads it when it renumbers.</summary>
    public int SlotOrder { get; set; }

    public int Damage { get; set; } = 10;

    /// <summary>Rounds a full clip holds. A full clip stays full when this changes; a part-used one is capped.</summary>
    public int RoundsPerClip
    {
        get => roundsPerClip;
        set
        {
            var v = Math.Max(0, value);
            var wasFull = ammo >= roundsPerClip;
            roundsPerClip = v;
            if (!created) return;
            ammo = wasFull ? v : Math.Min(ammo, v);
        }
    }

    /// <summary>How far shots reach, in units.</summary>
    public float Range { get; set; } = 100f;

    /// <summary>Rounds in the clip now.</summary>
    public int AmmoInClip
    {
        get => created ? ammo : roundsPerClip;
        set => ammo = Math.Clamp(value, 0, Math.Max(0, roundsPerClip));
    }

    /// <summary>Rounds carried besides the clip (ignored with <see cref="UnlimitedSpareAmmo"/>).</summary>
    public int SpareAmmo { get; set; } = 120;

    public bool UnlimitedSpareAmmo { get; set; } = true;

    /// <summary>Shots per second while fire is held.</summary>
    public float FireRate { get; set; } = 5f;

    /// <summary>Rays per shot (a shotgun fires several).</summary>
    public int Pellets { get; set; } = 1;

    /// <summary>Cone half-angle of the pellets, in degrees.</summary>
    public float SpreadDegrees { get; set; }

    public float ReloadTime { get; set; } = 1.5f;

    /// <summary>Never reloads (a thrown or single-use weapon): its clip is all it has.</summary>
    public bool NonReloadable { get; set; }

    /// <summary>Start a reload by itself when fire is pulled on an empty clip.</summary>
    public bool AutoReload { get; set; } = true;

    public bool IsReloading { get; private set; }

    /// <summary>How far the reload under way has come, 0 to 1 (0 when none runs).</summary>
    public float ReloadProgress => IsReloading && ReloadTime > 0f ? Math.Clamp(1f - reloadLeft / ReloadTime, 0f, 1f) : 0f;

    /// <summary>How far zombies hear a shot.</summary>
    public float NoiseRadius { get; set; } = 35f;

    /// <summary>Layers shots meet; null uses the player's ray mask.</summary>
    public int? HitMask { get; set; }

    public AudioClip? FireSound { get; set; } = FPSounds.Gunshot;

    public AudioClip? ReloadSound { get; set; }

    public AudioClip? EmptySound { get; set; }

    /// <summary>The visible model in the player's hands (posed by its animator); null for none.</summary>
    public Transform? ViewModel { get; set; }

    /// <summary>The end of the barrel, where the flash shows.</summary>
    public Transform? Muzzle { get; set; }

    /// <summary>The view model's animator (made when the weapon is created and a view model is set).</summary>
    public Animator? Animator { get; set; }

    /// <summary>Seconds the flash shows after a shot.</summary>
    public float FlashTime { get; set; } = 0.06f;

    /// <summary>Seconds the muzzle's light takes to die away after a shot.</summary>
    public float FlashLightTime { get; set; } = 0.09f;

    /// <summary>The muzzle light at its brightest.</summary>
    public float FlashLightIntensity { get; set; } = 3f;

    /// <summary>Degrees each shot lifts the view; it settles back by itself.</summary>
    public float ViewKick { get; set; } = 1.2f;

    /// <summary>How hard each shot shakes the view, 0 to 1.</summary>
    public float FireShake { get; set; } = 0.15f;

    /// <summary>The view model's kick per shot: offset (local units) and turn (degrees).</summary>
    public Vector3 RecoilKick { get; set; } = new(0f, 0.015f, 0.07f);

    public Vector3 RecoilTurn { get; set; } = new(7f, 0f, 0f);

    /// <summary>Shown in the player's hands and in use.</summary>
    public bool IsEquipped { get; private set; }

    /// <summary>0 raised .. 1 lowered out of view (the switch animation).</summary>
    public float Lowered
    {
        get => lowered;
        set
        {
            lowered = Math.Clamp(value, 0f, 1f);
            if (created) Transform.LocalPosition = restPosition + new Vector3(0f, -0.45f * lowered, 0.1f * lowered);
        }
    }

    public bool CanFire => created && Owned && IsEquipped && !IsReloading && cooldown <= 0f && ammo > 0 && lowered <= 0.001f;

    public bool CanReload => created && !NonReloadable && !IsReloading && ammo < roundsPerClip && (UnlimitedSpareAmmo || SpareAmmo > 0);

    /// <summary>Where shots go: from the camera along the view.</summary>
    public Ray AimRay
    {
        get
        {
            var from = AimTransform;
            return new Ray(from.Position, from.Forward);
        }
    }

    public Vector3 AimDirection => AimTransform.Forward;

    private Transform AimTransform
    {
        get
        {
            if (aimCamera is null || aimCamera.IsDestroyed) aimCamera = GetComponentInParent<FPCamera>();
            return aimCamera?.Transform ?? Camera.Main?.Transform ?? Transform;
        }
    }

    /// <summary>Fires one shot if it can; an empty clip starts a reload when <see cref="AutoReload"/> is set.</summary>
    public bool Fire()
    {
        if (!CanFire)
        {
            if (created && ammo <= 0 && !IsReloading && AutoReload && IsEquipped && cooldown <= 0f)
            {
                if (!Reload() && EmptySound is not null)
                {
                    PlaySound(EmptySound);
                    cooldown = 0.3f;
                }
            }
            return false;
        }
        cooldown = FireRate > 0f ? 1f / FireRate : 0.5f;
        ammo--;

        var aim = AimRay;
        var mask = HitMask ?? (GetComponentInParent<FPPlayer>()?.RayMask ?? FPLayers.DefaultRayMask);
        var pellets = Math.Clamp(Pellets, 1, 32);
        for (var i = 0; i < pellets; i++)
        {
            var ray = pellets > 1 || SpreadDegrees > 0f ? Spread(aim) : aim;
            if (Range > 0f && Physics.Raycast(ray, out var hit, Range, mask)) Hit(hit, ray.Direction);
        }

        ShowFlash();
        if (aimCamera is { } view && view.IsAlive())
        {
            view.Kick(ViewKick, (FeelRandom.Next() - 0.5f) * ViewKick * 0.5f);
            view.Shake(FireShake);
        }
        Animator?.SetTrigger("Fire");
        PlaySound(FireSound);
        ZombieAI.ReportNoise(aim.Origin, NoiseRadius);
        try
        {
            Fired?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: fire handler failed: {ex}");
        }
        return true;
    }

    /// <summary>Starts a reload; false for a non-reloadable weapon, a full clip, no spare rounds or one already running.</summary>
    public bool Reload()
    {
        if (!CanReload) return false;
        IsReloading = true;
        reloadLeft = Math.Max(0f, ReloadTime);
        if (Animator is not null) Animator.SetTrigger("Reload");
        PlaySound(ReloadSound);
        try
        {
            ReloadStarted?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: reload handler failed: {ex}");
        }
        if (reloadLeft <= 0f) FinishReload();
        return true;
    }

    public void CancelReload()
    {
        if (!IsReloading) return;
        IsReloading = false;
        reloadLeft = 0f;
        Animator?.ResetTrigger("Reload");
        if (Animator is not null && Animator.GetState("Idle") is not null) Animator.Play("Idle", 0.1f);
    }

    /// <summary>Shows or hides the weapon in the player's hands (the inventory does this when switching).</summary>
    public void SetEquipped(bool equipped)
    {
        IsEquipped = equipped;
        if (!equipped)
        {
            CancelReload();
            HideFlash();
        }
        var vm = ViewModel;
        if (vm is not null && !ReferenceEquals(vm, Transform)) vm.SceneObject.SetActive(equipped);
    }

    protected override void OnCreate()
    {
        restPosition = Transform.LocalPosition;
        audio = GetComponent<AudioSource>();
        if (audio is null)
        {
            audio = SceneObject.AddComponent<AudioSource>();
            PositionalSound.Configure(audio, SoundPreset.Gunshot);
            // The player's own gun is heard in both ears, not from a point.
            audio.Spatial = 0f;
        }
        try
        {
            InitHook?.Invoke(this);
            Initialized?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: weapon set-up hook failed: {ex}");
        }
        created = true;
        ammo = roundsPerClip;
        EnsureParts();
    }

    // Also when it first runs: a weapon added outside a scene build is created before its model is set.
    protected override void OnStart() => EnsureParts();

    private void EnsureParts()
    {
        if (ViewModel is not null && Animator is null) Animator = BuildAnimator(ViewModel);
        if (Muzzle is not null && flashRenderer is null) BuildFlash(Muzzle);
        if (flashLeft <= 0f) HideFlash();
    }

    protected override void OnCopied()
    {
        aimCamera = null;
        audio = null;
    }

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (cooldown > 0f) cooldown -= dt;
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f) HideQuads();
        }
        if (lightLeft > 0f)
        {
            lightLeft -= dt;
            if (flashLight is not null)
            {
                // Bright at once, gone fast: one light for a handful of frames.
                var left = Math.Max(0f, lightLeft) / Math.Max(1e-3f, FlashLightTime);
                flashLight.Intensity = FlashLightIntensity * left * left;
                if (lightLeft <= 0f) flashLight.Enabled = false;
            }
        }
        if (IsReloading)
        {
            reloadLeft -= dt;
            if (reloadLeft <= 0f) FinishReload();
        }
    }

    private void FinishReload()
    {
        if (!IsReloading) return;
        IsReloading = false;
        var need = roundsPerClip - ammo;
        var take = UnlimitedSpareAmmo ? need : Math.Min(need, Math.Max(0, SpareAmmo));
        ammo += take;
        if (!UnlimitedSpareAmmo) SpareAmmo -= take;
        try
        {
            Reloaded?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: reload handler failed: {ex}");
        }
    }

    private void Hit(RaycastHit hit, Vector3 direction)
    {
        var back = direction.LengthSquared() > 1e-8f ? -Vector3.Normalize(direction) : hit.Normal;
        var obj = hit.SceneObject;
        if (obj is not null && obj.Layer == Layers.Enemy)
        {
            var landed = HitZone.Deliver(hit.Collider!, Damage, hit.Point, this, out var report);
            HitEffects.Blood(hit.Point, hit.Normal, back);
            if (landed && HitEnemy is { } told)
            {
                try
                {
                    told(this, report);
                }
                catch (Exception ex)
                {
                    Log.Error($"{Name}: enemy hit handler failed: {ex}");
                }
            }
        }
        else
        {
            HitEffects.Surface(hit.Point, hit.Normal, back);
        }
        try
        {
            HitSomething?.Invoke(this, hit);
        }
        catch (Exception ex)
        {
            Log.Error($"{Name}: hit handler failed: {ex}");
        }
    }

    private Ray Spread(Ray aim)
    {
        var rng = World.Random;
        var cone = MathF.Max(0f, SpreadDegrees) * Mathf.Deg2Rad;
        var angle = rng.NextSingle() * MathF.Tau;
        var radius = MathF.Sqrt(rng.NextSingle()) * MathF.Tan(cone);
        var d = aim.Direction;
        var side = MathF.Abs(d.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, d);
        return new Ray(aim.Origin, d + side * (MathF.Cos(angle) * radius) + up * (MathF.Sin(angle) * radius));
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null || audio is null || !audio.IsActiveAndEnabled) return;
        audio.PlayOneShot(clip);
    }

    private void ShowFlash()
    {
        if (flashRenderer is null && flashLight is null) return;
        flashLeft = FlashTime;
        if (flashRenderer is not null)
        {
            flashRenderer.Visible = true;
            var size = 0.25f + 0.07f * FeelRandom.Next();
            flashRenderer.Transform.LocalScale = new Vector3(size, size, 1f);
            flashRenderer.Transform.LocalRotation = Mathf.Euler(0f, 0f, World.Random.NextSingle() * 360f);
        }
        if (flashSide is not null) flashSide.Visible = true;
        if (flashLight is not null)
        {
            lightLeft = FlashLightTime;
            flashLight.Intensity = FlashLightIntensity;
            flashLight.Enabled = true;
        }
    }

    private void HideQuads()
    {
        flashLeft = 0f;
        if (flashRenderer is not null) flashRenderer.Visible = false;
        if (flashSide is not null) flashSide.Visible = false;
    }

    private void HideFlash()
    {
        HideQuads();
        lightLeft = 0f;
        if (flashLight is not null) flashLight.Enabled = false;
    }

    private void BuildFlash(Transform muzzle)
    {
        var layer = muzzle.SceneObject.Layer;
        var flash = new SceneObject("MuzzleFlash", muzzle) { Layer = layer };
        flash.Transform.LocalScale = new Vector3(0.28f, 0.28f, 1f);
        flashRenderer = flash.AddComponent<MeshRenderer>();
        flashRenderer.Mesh = Primitives.Shared(PrimitiveType.Quad);
        flashRenderer.Material = FlashMaterial;
        // A tongue of fire along the barrel, seen from the side as the gun is held turned in.
        var side = new SceneObject("MuzzleFlashSide", muzzle) { Layer = layer };
        side.Transform.LocalPosition = new Vector3(0f, 0f, -0.12f);
        side.Transform.LocalRotation = Mathf.Euler(0f, 90f, 0f);
        side.Transform.LocalScale = new Vector3(0.32f, 0.13f, 1f);
        flashSide = side.AddComponent<MeshRenderer>();
        flashSide.Mesh = Primitives.Shared(PrimitiveType.Quad);
        flashSide.Material = FlashMaterial;
        flashLight = flash.AddComponent<Light>();
        flashLight.Type = LightType.Point;
        flashLight.Color = new Color(1f, 0.72f, 0.38f);
        flashLight.Intensity = FlashLightIntensity;
        flashLight.Range = 8f;
    }

    private Animator BuildAnimator(Transform viewModel)
    {
        var a = viewModel.SceneObject.GetComponent<Animator>() ?? viewModel.SceneObject.AddComponent<Animator>();
        if (a.States.Count > 0) return a;
        var kick = Math.Clamp(FireRate > 0f ? 0.9f / FireRate : 0.2f, 0.06f, 0.25f);
        a.AddState("Idle", ProceduralClips.Hold());
        a.AddState("Fire", ProceduralClips.Recoil(viewModel, RecoilKick, RecoilTurn, kick));
        a.AddState("Reload", ProceduralClips.ReloadDip(viewModel, new Vector3(-0.02f, -0.025f, 0.02f), new Vector3(12f, 6f, 38f), Math.Max(0.1f, ReloadTime)));
        a.AddAnyStateTransition("Fire", 0f).WhenTrigger("Fire").CanTransitionToSelf = true;
        a.AddAnyStateTransition("Reload", 0.05f).WhenTrigger("Reload");
        a.AddTransition("Fire", "Idle", 0.03f);
        a.AddTransition("Reload", "Idle", 0.05f);
        return a;
    }
}
