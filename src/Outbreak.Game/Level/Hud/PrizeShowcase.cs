using System.Numerics;
using System.Runtime.CompilerServices;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// A chest's prize, presented: the weapon it handed out turns in front of the camera, lit by light of its own
/// so it shows in its own colours in the dark, with its name over it while the lid shuts; then it drops away into
/// the player's hands. The model is drawn with the held weapons (over the world, never into a wall). Only a show:
/// the weapon is the player's the moment the chest hands it out.
/// </summary>
public sealed class PrizeShowcase : Component
{
    public const float InSeconds = 0.35f;
    public const float OutSeconds = 0.45f;

    /// <summary>The longest the prize waits for a lid that does not shut.</summary>
    public const float MaxHoldSeconds = 2f;

    /// <summary>The name fades as the lid closes the last of this share of its swing, and is gone when it is shut.</summary>
    public const float NameFadeShare = 0.4f;

    public const string Subtitle = "Yours for this run";

    // Light of its own for each display model, made once: the models are shared art, and so are these.
    private static readonly ConditionalWeakTable<Mesh, Mesh> LitCopies = [];

    /// <summary>Under the main camera, on the held weapons' layer: the prize's model goes on its renderer, a halo behind it.</summary>
    public Transform? stage;
    public MeshRenderer? model;

    /// <summary>The caption on the HUD: the weapon's name over <see cref="Subtitle"/>.</summary>
    public CanvasGroup? caption;
    public Label? nameText;
    public ChestBox?[] chests = [];

    /// <summary>Where the prize turns, in the camera's space (under the crosshair, which stays clear), and where it is handed over.</summary>
    public Vector3 showAt = new(0f, -0.15f, -0.9f);
    public Vector3 handAt = new(0.28f, -0.42f, -0.45f);

    private float age = -1f;
    private float shutAt = -1f;
    private float size = 1f;
    private ChestBox? from;

    /// <summary>The prize on show, or null.</summary>
    public string? Showing { get; private set; }

    protected override void OnCreate()
    {
        stage?.SceneObject.SetActive(false);
        HideCaption();
    }

    protected override void OnStart()
    {
        foreach (var chest in chests)
            if (chest is not null) chest.HandedOut += Present;
    }

    protected override void OnDestroy()
    {
        foreach (var chest in chests)
            if (chest is not null) chest.HandedOut -= Present;
    }

    /// <summary>
    /// A copy of a display model with light baked into it: even, brighter from above, so it reads in the dark
    /// streets in its own colours. A flat glow would wash every colour towards white.
    /// </summary>
    public static Mesh Lit(Mesh shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        return LitCopies.GetValue(shown, static m =>
        {
            var lit = m.Clone(m.Name + " on show");
            if (lit.Normals.Length != lit.VertexCount) lit.RecalculateNormals();
            var normals = lit.Normals;
            var light = new Color[lit.VertexCount];
            for (var i = 0; i < light.Length; i++)
            {
                var up = normals[i].Y;
                // Little of it: the torch by the eye lights the near faces too, and a light gun must not burn out.
                var v = 0.22f + 0.24f * MathF.Max(0f, up) - 0.1f * MathF.Max(0f, -up);
                light[i] = new Color(v, v, v);
            }
            lit.BakedLight = light;
            return lit;
        });
    }

    private void Present(ChestBox chest, WeaponGift gift, Weapon weapon)
    {
        var shown = gift.weaponMesh?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (model is not null && shown?.Mesh is { } mesh)
        {
            model.Mesh = Lit(mesh);
            size = shown.Transform.LocalScale.X;
        }
        Showing = (weapon.WeaponName.Length > 0 ? weapon.WeaponName : gift.name ?? weapon.Name).ToUpperInvariant();
        if (nameText is not null) nameText.Text = Showing;
        from = chest;
        age = 0f;
        shutAt = -1f;
        stage?.SceneObject.SetActive(true);
        caption?.SceneObject.SetActive(true);
        Pose(1f);
    }

    protected override void OnLateUpdate()
    {
        if (age < 0f) return;
        age += Time.DeltaTime;
        // A chest without a lid to watch keeps the name up as long as the prize grows in.
        var lid = from is { IsDestroyed: false, animBox: not null } ? from.LidOpen : age < InSeconds ? 1f : 0f;
        // The name goes with the lid; the prize then drops into the player's hands.
        if (shutAt < 0f && ((age >= InSeconds && lid <= 0f) || age >= MaxHoldSeconds)) shutAt = age;
        if (shutAt >= 0f) HideCaption();
        if (shutAt >= 0f && age >= shutAt + OutSeconds)
        {
            age = -1f;
            Showing = null;
            from = null;
            stage?.SceneObject.SetActive(false);
            return;
        }
        Pose(lid);
    }

    private void HideCaption()
    {
        if (caption is null || !caption.SceneObject.ActiveSelf) return;
        caption.Alpha = 0f;
        caption.SceneObject.SetActive(false);
    }

    private void Pose(float lid)
    {
        if (caption is not null && shutAt < 0f) caption.Alpha = Math.Clamp(age / 0.15f, 0f, 1f) * Math.Clamp(lid / NameFadeShare, 0f, 1f);
        if (stage is null) return;
        var grow = Easing.Evaluate(Ease.OutBack, Math.Clamp(age / InSeconds, 0f, 1f));
        var leave = shutAt < 0f ? 0f : Math.Clamp((age - shutAt) / OutSeconds, 0f, 1f);
        var away = Easing.Evaluate(Ease.InCubic, leave);
        stage.LocalPosition = Vector3.Lerp(showAt, handAt, away);
        stage.LocalScale = new Vector3(grow * (1f - 0.8f * away));
        if (model is not null)
        {
            // Over half the display model's size: it turns under a metre from the eye, not over the chest.
            model.Transform.LocalScale = new Vector3(size * 0.6f);
            model.Transform.LocalRotation = Mathf.Euler(12f, age * 120f, 0f);
        }
    }
}
