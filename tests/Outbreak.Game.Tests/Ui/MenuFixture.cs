/*
 * Builds a menu scene in code, registers it with a headless session, loads it and advances one
 * step before the constructor returns. Build puts the configuration object, the canvas, the
 * screens, the overlay and the popup in place and then adds the UIManager to their root. Tests
 * drive the menu through Manager and Session and read the outcome through Screen, Alpha and
 * Clicks. Disposing the fixture disposes the session.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Tests.Ui;

/// <summary>A small menu: three screens, the fade overlay and the popup under one UI root, plus a top panel.</summary>
internal sealed class MenuFixture : IDisposable
{
    public const int SceneIndex = 1;

    /// <summary>
    /// The callback runs at the end of Build with the UI root, when the manager is already attached
    /// to it.
    /// </summary>
    public MenuFixture(Action<RectTransform>? extra = null)
    {
        Session = new HeadlessSession(scenes => scenes.Register(SceneIndex, "Menu", () => Build(extra)));
        Session.Load(SceneIndex);
        Session.Step();
    }

    public HeadlessSession Session { get; }

    /// <summary>
    /// Read from the static instance at each access, so a test needs a loaded menu before it uses
    /// this.
    /// </summary>
    public UIManager Manager => UIManager.Instance!;

    public int Clicks { get; set; }

    /// <summary>
    /// Build makes Main, Settings and Store only; the null-forgiving mark checks nothing, so asking
    /// for another type gives no useful screen.
    /// </summary>
    public UIScreen Screen(UIScreenType t) => Manager.GetScreen(t)!;

    public float Alpha(UIScreenType t) => Screen(t).canvasGroup!.Alpha;

    public void Dispose() => Session.Dispose();

    private void Build(Action<RectTransform>? extra)
    {
        new SceneObject("GameConfiguration").AddComponent<GameConfiguration>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var top = canvas.CreateChild("pnl_Top").Place(AnchorPreset.StretchTop, 0, 0, 0, 100);
        top.AddImage(Color.Gray);
        top.SceneObject.SetActive(false);

        var root = canvas.CreateChild("UIRoot").SetAnchorsStretch();
        foreach (var type in new[] { UIScreenType.Main, UIScreenType.Settings, UIScreenType.Store })
        {
            var rt = UiFactory.CreateChild(root, type.ToString()).SetAnchorsStretch();
            rt.SceneObject.AddComponent<CanvasGroup>();
            var screen = rt.SceneObject.AddComponent<UIScreen>();
            screen.screenID = type;
            screen.visibility = type == UIScreenType.Main;
            var back = UiFactory.CreateButton(rt, "btn_Back_" + type, "Back");
            back.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.TopLeft, 10, 10, 200, 80);
            screen.backButton = back;
            if (type == UIScreenType.Main)
            {
                // Sits in the middle, where the popup also opens. Clicks rises only when a click
                // really gets through to it.
                var under = UiFactory.CreateButton(rt, "btn_Under", "Under", () => Clicks++);
                under.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.Center, 0, 0, 300, 100);
                var toStore = UiFactory.CreateButton(rt, "btn_ToStore", "Store");
                toStore.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.BottomCenter, 0, -20, 300, 100);
                screen.ButtonToScreenList.Add(new NavigationPair { button = toStore, screen = UIScreenType.Store });
            }
        }

        // Created after the screens and before the popup, so it can cover the first while the
        // popup's own buttons still take clicks.
        var overlay = UiFactory.CreateChild(root, "Fade").SetAnchorsStretch();
        overlay.AddImage(new Color(0, 0, 0, 0.6f));
        overlay.SceneObject.AddComponent<CanvasGroup>();
        overlay.SceneObject.AddComponent<FadeInOut>().useStart = true;

        var popup = UiFactory.CreateChild(root, "Popup").Place(AnchorPreset.Center, 0, 0, 900, 600);
        // Scale and alpha of zero are the closed state; tests read the scale to tell open from
        // closed.
        popup.Transform.LocalScale = Vector3.Zero;
        popup.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        popup.SceneObject.AddComponent<AudioSource>();
        popup.SceneObject.AddComponent<UIElementAnimationController>();
        popup.SceneObject.AddComponent<UIPopup>();
        var frame = UiFactory.CreateChild(popup, "Frame").SetAnchorsStretch();
        frame.AddImage(Color.White);
        var header = UiFactory.CreateChild(frame, "Header").Place(AnchorPreset.StretchTop, 0, 0, 0, 100);
        UiFactory.CreateChild(header, "Title").SetAnchorsStretch().AddLabel("", 40);
        UiFactory.CreateChild(popup, "Description").Place(AnchorPreset.Center, 0, 0, 800, 200).AddLabel("", 30);
        var row = UiFactory.CreateChild(popup, "Buttons").Place(AnchorPreset.StretchBottom, 0, -20, 0, 100);
        // Buttons are 270 wide at a pitch of 290, which leaves gaps of 20: they start at 20, 310
        // and 600, and the last ends at 870 within the popup's 900.
        for (var i = 1; i <= 3; i++)
            UiFactory.CreateButton(row, "Button" + i, "").SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.MiddleLeft, 20 + (i - 1) * 290, 0, 270, 90);

        // Added once its screens, overlay and popup exist beneath the root. The panel is assigned
        // after AddComponent returns, so code run inside that call does not see it yet.
        root.SceneObject.AddComponent<UIManager>().pnl_Top = top.SceneObject;
        extra?.Invoke(root);
    }
}
