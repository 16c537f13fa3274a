/*
 * Runs a UI system frame by frame for tests. The constructor builds a world with a fixed window
 * size, a UiSystem that uses approximate text measuring, and one canvas. Box and Button put
 * elements under that canvas, and the input helpers go through Frame, which writes scripted input
 * and then steps the world once. A test reads the outcome straight after a helper returns, and
 * RectAssert compares the resulting rectangles.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.UI;

/// <summary>A world with a UI system and one canvas, driven frame by frame like the host does.</summary>
internal sealed class UiRig : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// With the default 1920 x 1080 window, reference units and screen pixels agree, so tests can
    /// click at the numbers they placed elements with.
    /// </summary>
    public UiRig(float width = 1920, float height = 1080)
    {
        World = new World();
        World.Input.WindowSize = new Vector2(width, height);
        Ui = new UiSystem(new ApproximateTextMeasurer());
        World.AddSystem(Ui);
        Canvas = UiFactory.CreateCanvas();
    }

    public World World { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform!;

    public InputState Input => World.Input;

    /// <summary>An element under <paramref name="parent"/> (the canvas by default) placed top-left at x, y in reference units.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, RectTransform? parent = null) =>
        UiFactory.CreateChild(parent ?? Root, name).Place(AnchorPreset.TopLeft, x, y, w, h);

    /// <summary>A button whose clicks are counted in <paramref name="clicks"/> under its name.</summary>
    public Button Button(string name, float x, float y, float w, float h, List<string> clicks, RectTransform? parent = null)
    {
        var rt = Box(name, x, y, w, h, parent);
        return rt.AddButton(() => clicks.Add(name));
    }

    /// <summary>
    /// The callback runs between BeginFrame and Commit, so what it writes belongs to the step that
    /// follows; null gives a frame without new input. A button set down stays down across frames
    /// until Release, so Press, MoveTo, Release makes a drag.
    /// </summary>
    public void Frame(Action<InputState>? write = null)
    {
        Input.BeginFrame();
        write?.Invoke(Input);
        Input.Commit();
        World.Step(Dt);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void MoveTo(Vector2 p) => Frame(i => i.SetPointer(p));

    public void Press(Vector2 p) => Frame(i =>
    {
        i.SetPointer(p);
        i.SetScriptMouse(MouseButton.Left, true);
    });

    public void Release(Vector2 p) => Frame(i =>
    {
        i.SetPointer(p);
        i.SetScriptMouse(MouseButton.Left, false);
    });

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>
    /// The centre is read before the press, so an element that moves during the click is not
    /// followed.
    /// </summary>
    public void Click(RectTransform rt) => Click(rt.GetScreenRect().Center);

    public void Type(string text) => Frame(i => i.AddTypedText(text));

    public void Tap(Key key)
    {
        Frame(i => i.SetScriptKey(key, true));
        Frame(i => i.SetScriptKey(key, false));
    }

    public void Wheel(Vector2 p, float steps) => Frame(i =>
    {
        i.SetPointer(p);
        i.AddWheel(steps);
    });

    public void Dispose() => World.Dispose();
}

internal static class RectAssert
{
    /// <summary>
    /// Compares position and size separately with an inclusive tolerance; a NaN in either rectangle
    /// fails, because comparisons with NaN are false.
    /// </summary>
    public static void Near(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        var ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
