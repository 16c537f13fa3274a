using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.UI;

public enum ImageFillOrigin
{
    /// <summary>A partial fill keeps the left part.</summary>
    Left,

    /// <summary>A partial fill keeps the right part.</summary>
    Right,
}

/// <summary>A tinted rectangle, optionally textured; <see cref="FillAmount"/> below 1 shows part of it (bars, timers).</summary>
public class Image : UiBehaviour
{
    private float fillAmount = 1f;
    private float cornerRadius;
    private RectF uv = new(0, 0, 1, 1);

    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    /// <summary>Part of the texture shown, in 0..1 texture coordinates from its top-left.</summary>
    public RectF Uv
    {
        get => uv;
        set => uv = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Width) && float.IsFinite(value.Height)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "UV rectangle must be finite");
    }

    /// <summary>0..1 of the width shown, from <see cref="FillOrigin"/>; the texture is cut, not squeezed.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(Finite(value, nameof(FillAmount)));
    }

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    /// <summary>Fits the texture's aspect inside the rectangle, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Takes the pointer (and so blocks what is below), even where it is transparent.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, Finite(value, nameof(CornerRadius)));
    }

    /// <summary>Rotation in degrees about the centre, for drawing only (spinners); the pointer uses the upright rectangle.</summary>
    public float Rotation { get; set; }

    /// <summary>Colour a selectable multiplies in for its state (hover, pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;

    internal override bool IsRaycastTarget => RaycastTarget;

    internal override void Draw(UiSystem ui, in RectF screen, Vector2 factor, float alpha)
    {
        var color = Color * StateTint;
        color = color with { A = color.A * alpha };
        if (color.A <= UiSystem.InvisibleAlpha) return;
        var r = screen;
        var u = uv;
        if (PreserveAspect && Texture is not null && r.Width > 0 && r.Height > 0)
        {
            var texAspect = Texture.Width * MathF.Abs(u.Width) / MathF.Max(1e-6f, Texture.Height * MathF.Abs(u.Height));
            var rectAspect = r.Width / r.Height;
            if (texAspect > rectAspect)
            {
                var h = r.Width / texAspect;
                r = new RectF(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
            }
            else
            {
                var w = r.Height * texAspect;
                r = new RectF(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
            }
        }
        if (fillAmount < 1f)
        {
            if (fillAmount <= 0f) return;
            var cut = r.Width * (1f - fillAmount);
            var uvCut = u.Width * (1f - fillAmount);
            if (FillOrigin == ImageFillOrigin.Left)
            {
                r = r with { Width = r.Width - cut };
                u = u with { Width = u.Width - uvCut };
            }
            else
            {
                r = new RectF(r.X + cut, r.Y, r.Width - cut, r.Height);
                u = new RectF(u.X + uvCut, u.Y, u.Width - uvCut, u.Height);
            }
        }
        if (r.Width <= 0 || r.Height <= 0) return;
        ui.DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = r,
            Color = color,
            Texture = Texture,
            Uv = u,
            Rotation = Rotation,
            CornerRadius = cornerRadius * MathF.Min(MathF.Abs(factor.X), MathF.Abs(factor.Y)),
        });
    }
}
