using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The marks on the crosshair that say a shot landed: one for the body, one for the head and one for a kill,
/// each popping in and fading out; a kill or head mark is not replaced by a weaker one while it shows (a
/// shotgun's pellets land together). Plays the hit or the kill sound once per frame at most.
/// </summary>
public sealed class HitMarker : Component
{
    public FPPlayer? player;
    public Image? bodyMark;
    public Image? headMark;
    public Image? killMark;
    public AudioSource? voice;
    public AudioClip? hitSound;
    public AudioClip? killSound;

    /// <summary>Seconds a body, head and kill mark stay up.</summary>
    public float bodyTime = 0.2f;
    public float headTime = 0.3f;
    public float killTime = 0.5f;

    private const float PopTime = 0.08f;
    private const float PopScale = 1.4f;

    private readonly List<Weapon> watched = [];
    private Action<Weapon, EnemyHit>? onHit;
    private float left;
    private float length;
    private long soundFrame = -1;

    /// <summary>The mark up now, or null.</summary>
    public HitKind? Showing { get; private set; }

    /// <summary>Shows the mark of <paramref name="kind"/> (unless a stronger one is still up) and plays its sound.</summary>
    public void Show(HitKind kind)
    {
        if (Showing is { } up && up > kind && left > 0f)
        {
            PlaySound(kind);
            return;
        }
        Showing = kind;
        length = left = kind switch
        {
            HitKind.Kill => killTime,
            HitKind.Head => headTime,
            _ => bodyTime,
        };
        Set(bodyMark, kind == HitKind.Body);
        Set(headMark, kind == HitKind.Head);
        Set(killMark, kind == HitKind.Kill);
        Pose();
        PlaySound(kind);
    }

    protected override void OnStart()
    {
        Hide();
        onHit = (_, hit) => Show(hit.Kind);
        var inventory = (player.IsAlive() ? player : FPPlayer.Current)?.Inventory;
        if (inventory is null) return;
        foreach (var w in inventory.Weapons)
        {
            if (w is null) continue;
            w.HitEnemy += onHit;
            watched.Add(w);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var w in watched)
            if (w.IsAlive()) w.HitEnemy -= onHit;
        watched.Clear();
    }

    protected override void OnUpdate()
    {
        if (Showing is null) return;
        left -= World.Clock.DeltaTime;
        if (left <= 0f) Hide();
        else Pose();
    }

    private void Pose()
    {
        var mark = Showing switch
        {
            HitKind.Kill => killMark,
            HitKind.Head => headMark,
            _ => bodyMark,
        };
        if (mark is null) return;
        var age = length - left;
        var pop = age < PopTime ? PopScale - (PopScale - 1f) * age / PopTime : 1f;
        mark.Transform.LocalScale = new Vector3(pop, pop, 1f);
        // Holds for the first half, fades over the second.
        var fade = Math.Clamp(left / (length * 0.5f), 0f, 1f);
        mark.Color = mark.Color.WithAlpha(fade);
    }

    private void Hide()
    {
        Showing = null;
        left = 0f;
        Set(bodyMark, false);
        Set(headMark, false);
        Set(killMark, false);
    }

    private void PlaySound(HitKind kind)
    {
        var frame = World.Clock.FrameCount;
        var clip = kind == HitKind.Kill ? killSound : hitSound;
        if (voice is null || clip is null || !voice.IsActiveAndEnabled) return;
        // One sound a frame, the kill's over a hit's.
        if (frame == soundFrame && (kind != HitKind.Kill || ReferenceEquals(voice.Clip, killSound))) return;
        soundFrame = frame;
        voice.Clip = clip;
        voice.Play();
    }

    private static void Set(Image? mark, bool on)
    {
        if (mark is not null && mark.SceneObject.ActiveSelf != on) mark.SceneObject.SetActive(on);
    }
}
