using System.Numerics;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// A chest's prize, presented: the weapon it handed out turns in front of the camera with its name for a moment,
/// then drops away into the player's hands. The model is drawn with the held weapons (over the world, never
/// into a wall). Only a show: the weapon is the player's the moment the chest hands it out.
/// </summary>
public sealed class PrizeShowcase : Component
{
    public const float InSeconds = 0.35f;
    public const float HoldSeconds = 1.5f;
    public const float OutSeconds = 0.45f;
    public const string Subtitle = "Yours for this run";

    /// <summary>Under the main camera, on the held weapons' layer: the prize's model goes on its renderer, a halo behind it.</summary>
    public Transform? stage;
    public MeshRenderer? model;

    /// <summary>The caption on the HUD: the weapon's name over <see cref="Subtitle"/>.</summary>
    public CanvasGroup? caption;
    public Label? nameText;
    public ChestBox?[] chests = [];

    /// <summary>Where the prize turns, in the camera's space, and where it is handed over.</summary>
    public Vector3 showAt = new(0f, -0.07f, -0.9f);
    public Vector3 handAt = new(0.28f, -0.42f, -0.45f);

    private float age = -1f;
    private float size = 1f;

    /// <summary>The prize on show, or null.</summary>
    public string? Showing { get; private set; }

    protected override void OnCreate()
    {
        stage?.SceneObject.SetActive(false);
        if (caption is not null)
        {
            caption.Alpha = 0f;
            caption.SceneObject.SetActive(false);
        }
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

    private void Present(ChestBox chest, WeaponGift gift, Weapon weapon)
    {
        var shown = gift.weaponMesh?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (model is not null && shown is not null)
        {
            model.Mesh = shown.Mesh;
            size = shown.Transform.LocalScale.X;
        }
        Showing = (weapon.WeaponName.Length > 0 ? weapon.WeaponName : gift.name ?? weapon.Name).ToUpperInvariant();
        if (nameText is not null) nameText.Text = Showing;
        age = 0f;
        stage?.SceneObject.SetActive(true);
        caption?.SceneObject.SetActive(true);
        Pose();
    }

    protected override void OnLateUpdate()
    {
        if (age < 0f) return;
        age += Time.DeltaTime;
        if (age >= InSeconds + HoldSeconds + OutSeconds)
        {
            age = -1f;
            Showing = null;
            stage?.SceneObject.SetActive(false);
            caption?.SceneObject.SetActive(false);
            return;
        }
        Pose();
    }

    private void Pose()
    {
        if (stage is null) return;
        var grow = Easing.Evaluate(Ease.OutBack, Math.Clamp(age / InSeconds, 0f, 1f));
        var leave = Math.Clamp((age - InSeconds - HoldSeconds) / OutSeconds, 0f, 1f);
        var away = Easing.Evaluate(Ease.InCubic, leave);
        stage.LocalPosition = Vector3.Lerp(showAt, handAt, away);
        stage.LocalScale = new Vector3(grow * (1f - 0.8f * away));
        if (model is not null)
        {
            // Over half the display model's size: it turns under a metre from the eye, not over the chest.
            model.Transform.LocalScale = new Vector3(size * 0.6f);
            model.Transform.LocalRotation = Mathf.Euler(12f, age * 120f, 0f);
        }
        caption?.Alpha = Math.Clamp(age / InSeconds, 0f, 1f) * (1f - leave);
    }
}
