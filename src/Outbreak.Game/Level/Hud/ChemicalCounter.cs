using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.Game.Level.Mission;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The chemicals counter under the status bars ("2/4"), following the level controller's count; when a chemical is
/// taken it pops and the screen flashes in the chemical's colour for a moment.
/// </summary>
public sealed class ChemicalCounter : Component
{
    private const float PopSeconds = 0.45f;
    private const float FlashSeconds = 0.6f;
    private const float FlashPeak = 0.6f;

    public Label? count;
    public RectTransform? badge;
    public Image? flash;
    public int total = CustomObject.ChemicalsForLab;

    private string[] texts = [];
    private int shown = -1;
    private float pop = -1f;
    private float flashAge = -1f;
    private Vector3 restScale = Vector3.One;

    /// <summary>The count on show.</summary>
    public int Shown => shown;

    protected override void OnCreate()
    {
        texts = new string[Math.Max(0, total) + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (badge is not null) restScale = badge.Transform.LocalScale;
        flash?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (GameController.instance is { IsDestroyed: false } game) SetCount(game.ObtainedObjectives);
        Animate(Time.DeltaTime);
    }

    /// <summary>Shows <paramref name="n"/> chemicals (the lab computer's own count past the chemicals does not show).</summary>
    public void SetCount(int n)
    {
        n = Math.Clamp(n, 0, texts.Length - 1);
        if (n == shown) return;
        shown = n;
        if (count is not null)
        {
            count.Text = texts[n];
            count.Color = n == total ? Palette.Toxic : Palette.Ink;
        }
    }

    /// <summary>The moment a chemical is taken: the counter pops and the screen flashes <paramref name="colour"/>.</summary>
    public void Celebrate(Color colour)
    {
        pop = 0f;
        flashAge = 0f;
        if (flash is not null)
        {
            flash.Color = colour.WithAlpha(FlashPeak);
            flash.SceneObject.SetActive(true);
        }
    }

    private void Animate(float dt)
    {
        if (pop >= 0f && badge is not null)
        {
            pop += dt;
            var t = Math.Clamp(pop / PopSeconds, 0f, 1f);
            // Up fast, back down gently; never smaller than at rest.
            var grow = t < 0.3f ? t / 0.3f : 1f - Easing.Evaluate(Ease.InOutCubic, (t - 0.3f) / 0.7f);
            badge.Transform.LocalScale = restScale * (1f + 0.18f * grow);
            if (t >= 1f) pop = -1f;
        }
        if (flashAge >= 0f && flash is not null)
        {
            flashAge += dt;
            var t = Math.Clamp(flashAge / FlashSeconds, 0f, 1f);
            flash.Color = flash.Color.WithAlpha(FlashPeak * (1f - t) * (1f - t));
            // A clear full-screen picture still costs every pixel.
            if (t >= 1f)
            {
                flashAge = -1f;
                flash.SceneObject.SetActive(false);
            }
        }
    }
}
