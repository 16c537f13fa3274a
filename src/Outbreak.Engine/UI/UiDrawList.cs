using System.Numerics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, optionally textured (UV in 0..1).</summary>
    Rect,

    /// <summary>Text laid out inside Rect.</summary>
    Text,

    /// <summary>Intersects the clip region with Rect until the matching PopClip.</summary>
    PushClip,

    PopClip,

    /// <summary>A rounded frame just outside Rect, Thickness pixels wide (the focus ring).</summary>
    Outline,
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One drawing step of the UI, in window pixels (top-left origin).</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public Color Color;
    public Texture2D? Texture;
    public RectF Uv;

    /// <summary>For Text: already broken into lines ("\n") by the engine with the UI system's measurer, so it can be drawn line by line.</summary>
    public string? Text;

    /// <summary>Font size in window pixels.</summary>
    public float FontSize;

    /// <summary>Where the lines sit in Rect; each line is aligned on its own.</summary>
    public TextAlign Align;

    /// <summary>The label wraps (its lines were broken to fit Rect's width).</summary>
    public bool Wrap;

    public bool Bold;

    /// <summary>Rotation in degrees about the rectangle's centre (spinners, icons).</summary>
    public float Rotation;

    /// <summary>Corner radius in pixels for rounded rectangles; 0 for square corners.</summary>
    public float CornerRadius;

    /// <summary>For Outline: the line's width in pixels, outward from Rect.</summary>
    public float Thickness;
}

/// <summary>What the UI wants drawn this frame, back to front. Rebuilt every frame by the UI system.</summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = [];

    public void Clear() => Commands.Clear();

    public void Add(in UiDrawCommand command) => Commands.Add(command);
}
