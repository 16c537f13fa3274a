/*
 * Shows the stored options on a set of tabbed pages and writes each change straight back. A
 * control's event goes through Store or Toggle to a setter, and Refresh then re-reads the stored
 * values into the controls, so what is shown comes from the store and not from the click. Binding
 * a key is a small state machine run by OnUpdate: BeginWaiting picks a slot and takes the UI's key
 * capture, TakeKey or TakePad reads the press, and StopWaiting ends it. The refreshing flag keeps
 * filling a control from counting as a player's change. Controls must be assigned before OnCreate,
 * which attaches the listeners; a missing optional control is skipped.
 */
using System.Globalization;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Ui;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Options.Screens;

/// <summary>
/// The options, in the menu (a screen of its own, opened from Settings) and in the level (a panel over the
/// settings panel): display, controls, keys, audio, interface and game pages behind tabs. Every change is stored
/// and applied at once. A key button waits for the next key or mouse button and binds it, unless another
/// action has it or the game keeps it; Escape stops waiting and Backspace clears the slot. A pad button
/// beside them waits the same way for a pad button or trigger, and stops waiting by itself after a while
/// too, for a player with only the pad in hand. The bumpers switch pages. Done goes back to where the options were opened from.
/// </summary>
public sealed class OptionsScreen : Component
{
    /// <summary>A key or pad button waiting for its press shows this; the notice says what to press.</summary>
    public const string WaitingText = "PRESS";

    /// <summary>How long a pad button waits for a press before it gives up, in seconds.</summary>
    public const float PadWaitSeconds = 5f;

    /// <summary>
    /// Tabs and pages pair up by index: tab 2 opens pages[2], so both arrays need the same order.
    /// </summary>
    public Button[] tabs = [];
    public SceneObject[] pages = [];

    public OptionChoice? windowMode;
    public OptionChoice? resolution;
    public Button? vsync;
    public OptionChoice? frameCap;
    public OptionChoice? renderScale;
    public Slider? fieldOfView;
    public Label? fieldOfViewValue;

    public Slider? sensitivity;
    public Label? sensitivityValue;
    public Button? invertY;
    public OptionChoice? hudControls;

    public List<KeySlot> keys = [];
    public Button? resetKeys;
    public Label? notice;

    public Slider? masterVolume;
    public Label? masterVolumeValue;
    public Slider? musicVolume;
    public Label? musicVolumeValue;
    public Slider? effectsVolume;
    public Label? effectsVolumeValue;

    public OptionChoice? textSize;
    public OptionChoice? crosshairColor;
    public Slider? crosshairSize;
    public Label? crosshairSizeValue;
    public Image? crosshairPreview;
    public Button? colorBlind;

    /// <summary>The next start's difficulty; in the level it shows the run's and takes no change.</summary>
    public OptionChoice? difficulty;
    public Button? cameraShake;
    public Button? rumble;

    public Button? done;

    /// <summary>Raised when Done (or back) closes the options, so the panel they were opened from can show what changed.</summary>
    public UiEvent OnClosed = new();

    /// <summary>In the level the options are a panel that hides itself; in the menu a screen that goes back.</summary>
    public bool inLevel;

    /// <summary>
    /// Marks both the selected tab and a switch that is on; offColor likewise serves the other tabs
    /// and switches that are off.
    /// </summary>
    public Color onColor = Palette.Toxic;
    public Color offColor = Palette.SlateLight;
    public Color noticeColor = Palette.Amber;

    /// <summary>
    /// Index of the page on show. ShowPage keeps it within the pages array, and OnStart opens
    /// whatever it holds.
    /// </summary>
    private int page;
    /// <summary>
    /// Null when no slot waits. Set it through BeginWaiting and clear it through StopWaiting, which
    /// also keep the captions and the key capture in step.
    /// </summary>
    private KeySlot? waiting;
    /// <summary>
    /// Frame in which the wait began; TakePad ignores input during that frame.
    /// </summary>
    private long waitingFrom;
    /// <summary>
    /// Start of the wait on the unscaled clock, so the pad timeout does not depend on the game's
    /// time scale.
    /// </summary>
    private double waitingSince;
    /// <summary>
    /// Asks the next OnUpdate to hand back the UI's key capture.
    /// </summary>
    private bool releaseKeys;
    /// <summary>
    /// Turns an index in the resolution list into a width and height. Refresh rebuilds it together
    /// with the list's items, so the two must keep the same order.
    /// </summary>
    private List<(int Width, int Height)> sizes = [];
    /// <summary>
    /// True while Refresh fills the controls or Store writes. Meanwhile Store ignores control
    /// events and OnOptionsChanged does not start another Refresh.
    /// </summary>
    private bool refreshing;

    /// <summary>One key button: the action and slot it binds (or, with <see cref="Pad"/>, its pad button), and its caption.</summary>
    public sealed class KeySlot
    {
        /// <summary>
        /// True makes this a pad slot, whose binding is looked up by action alone; Slot then plays
        /// no part.
        /// </summary>
        public bool Pad { get; init; }

        public required Button Button { get; init; }
        public required Label Caption { get; init; }
        public required FPAction Action { get; init; }
        public required int Slot { get; init; }
    }

    public int Page => page;

    /// <summary>The key button waiting for a key, if any.</summary>
    public KeySlot? Waiting => waiting;

    protected override void OnCreate()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, so without the copy each
            // tab would later ask for page tabs.Length.
            var at = i;
            tabs[i].OnClick.AddListener(() =>
            {
                GameConfiguration.PlayButtonSound();
                ShowPage(at);
            });
        }
        // The item index is cast straight to the enum, so the names Refresh lists must stay in the
        // order of WindowMode's values. Difficulty below relies on the same match.
        windowMode?.OnChanged.AddListener(i => Store(() => GameOptions.SetWindowMode((WindowMode)i)));
        resolution?.OnChanged.AddListener(i => Store(() => GameOptions.SetResolution(sizes[i].Width, sizes[i].Height)));
        vsync?.OnClick.AddListener(() => Toggle(() => GameOptions.SetVSync(!Current.VSync)));
        frameCap?.OnChanged.AddListener(i => Store(() => GameOptions.SetFrameCap(GameOptions.FrameCaps[i])));
        renderScale?.OnChanged.AddListener(i =>
        {
            // Refresh may append one extra item for a scale the list lacks. Its index equals
            // RenderScales.Length, so picking it stores nothing instead of reading past the array.
            if (i < GameOptions.RenderScales.Length) Store(() => GameOptions.SetRenderScale(GameOptions.RenderScales[i]));
        });
        fieldOfView?.OnValueChanged.AddListener(v => Store(() => GameOptions.SetFieldOfView(v)));
        sensitivity?.OnValueChanged.AddListener(v => Store(() => GameConfiguration.SetSensitivity(v)));
        invertY?.OnClick.AddListener(() => Toggle(() => GameOptions.SetInvertY(!GameOptions.InvertY)));
        hudControls?.OnChanged.AddListener(i => Store(() => GameOptions.SetTouchControls(i == 1)));
        foreach (var k in keys)
        {
            var slot = k;
            k.Button.OnClick.AddListener(() => BeginWaiting(slot));
        }
        resetKeys?.OnClick.AddListener(() =>
        {
            GameConfiguration.PlayButtonSound();
            // Ends a wait first, so the slot that was waiting gets its caption back along with the
            // others. The reset does not go through Store, so the new captions arrive through
            // OnOptionsChanged when GameOptions raises Changed.
            StopWaiting();
            GameOptions.ResetBindings();
            Say("Every key and pad button is back as shipped.", false);
        });
        masterVolume?.OnValueChanged.AddListener(v => Store(() => GameOptions.SetMasterVolume(v)));
        musicVolume?.OnValueChanged.AddListener(v => Store(() => GameOptions.SetMusicVolume(v)));
        effectsVolume?.OnValueChanged.AddListener(v => Store(() => GameOptions.SetEffectsVolume(v)));
        textSize?.OnChanged.AddListener(i => Store(() => GameOptions.SetTextSize(GameOptions.TextSizes[i])));
        crosshairColor?.OnChanged.AddListener(i => Store(() => GameOptions.SetCrosshairColor(i)));
        crosshairSize?.OnValueChanged.AddListener(v => Store(() => GameOptions.SetCrosshairSize(v)));
        difficulty?.OnChanged.AddListener(i => Store(() => GameOptions.SetDifficulty((Difficulty)i)));
        colorBlind?.OnClick.AddListener(() => Toggle(() => GameOptions.SetColorBlind(!GameOptions.ColorBlind)));
        cameraShake?.OnClick.AddListener(() => Toggle(() => GameOptions.SetCameraShake(!GameOptions.CameraShake)));
        rumble?.OnClick.AddListener(() => Toggle(() => GameOptions.SetRumble(!GameOptions.Rumble)));
        done?.OnClick.AddListener(OnDone);
        GetComponent<UIScreen>()?.OnShow.AddListener(Refresh);
        GameOptions.Changed += OnOptionsChanged;
    }

    protected override void OnDestroy()
    {
        // Changed belongs to the type and not to an instance, so a handler left on it would keep
        // this component reachable and still be called after its destruction.
        GameOptions.Changed -= OnOptionsChanged;
        if (waiting is not null && Ui is { } ui && ReferenceEquals(ui.KeyCapture, this)) ui.KeyCapture = null;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => StopWaiting(release: true);

    protected override void OnStart()
    {
        ShowPage(page);
        Refresh();
    }

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(int index)
    {
        // Without pages the clamp below would get an upper bound of -1, under its lower bound, and
        // throw.
        if (pages.Length == 0) return;
        // A slot must not go on waiting on a page that is about to be hidden.
        StopWaiting();
        page = Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].TargetGraphic is { } face) face.Color = i == page ? onColor : offColor;
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].GetComponentInChildren<Label>() is { } caption) caption.Color = i == page ? Palette.Dark : Palette.Ink;
        Say("", false);
    }

    public void OnDone()
    {
        StopWaiting();
        GameConfiguration.PlayButtonSound();
        if (inLevel) SceneObject.SetActive(false);
        else UIManager.Instance?.GoBack();
        // Raised last, after the options are hidden or the menu has been sent back, so listeners
        // run once the closing is under way.
        OnClosed.Invoke();
    }

    /// <summary>Escape or B on the options: stops a key button waiting, else goes back (true when it took the press).</summary>
    public bool Back()
    {
        // Takes the press but leaves the wait alone: OnUpdate sees the same Escape through TakeKey
        // and ends it there. Closing here would leave the options when the player only meant to
        // cancel a binding.
        if (waiting is not null) return true;
        OnDone();
        return true;
    }

    protected override void OnUpdate()
    {
        var ui = Ui;
        if (releaseKeys)
        {
            // A frame late, so the key that ended the wait is not also taken by the menu's back.
            releaseKeys = false;
            // Clears the capture only if this component still holds it, so another holder is not
            // cut off.
            if (ui is not null && ReferenceEquals(ui.KeyCapture, this)) ui.KeyCapture = null;
        }
        var input = World.Input;
        if (waiting is { } slot)
        {
            // Returning after this keeps the bumpers from switching pages during a wait, which
            // lets a bumper itself be captured for a pad slot.
            TakeKey(input, slot);
            return;
        }
        if (ui?.IsTakingKeys == true) return;
        // Wraps round in both directions: with 6 pages, right from page 5 gives 6 % 6 = 0, and
        // left from page 0 gives (0 + 6 - 1) % 6 = 5. Adding the length keeps the left step from
        // going negative, and Max avoids a division by zero when there are no pages.
        if (input.WasGamepadPressed(GamepadButton.RightBumper)) ShowPage((page + 1) % Math.Max(1, pages.Length));
        else if (input.WasGamepadPressed(GamepadButton.LeftBumper)) ShowPage((page + pages.Length - 1) % Math.Max(1, pages.Length));
    }

    // ---- keys ----

    private void BeginWaiting(KeySlot slot)
    {
        GameConfiguration.PlayButtonSound();
        // Clicking a second slot while one waits puts the first one's caption back before the new
        // wait begins.
        StopWaiting();
        // Refuses the same slots whose buttons ShowKeys disables: a pad slot whose action has no
        // pad binding or a locked one, or a locked key slot. Keep the two tests alike.
        if (slot.Pad ? !FPBindings.HasPad(slot.Action) || FPBindings.IsPadLocked(slot.Action) : FPBindings.IsLocked(slot.Action, slot.Slot))
        {
            Say(slot.Pad ? "Start always pauses, and the left stick walks." : "Escape always pauses; give Pause a second key beside it.", true);
            return;
        }
        waiting = slot;
        waitingFrom = World.Clock.FrameCount;
        waitingSince = World.Clock.UnscaledTimeAsDouble;
        // Cancels the release that StopWaiting above may have asked for; otherwise the next
        // OnUpdate would drop the capture taken just below.
        releaseKeys = false;
        slot.Caption.Text = WaitingText;
        if (Ui is { } ui) ui.KeyCapture = this;
        Say(slot.Pad ? $"Press a pad button for {FPBindings.Describe(slot.Action)}. Esc or waiting stops, Backspace clears."
            : $"Press a key or mouse button for {FPBindings.Describe(slot.Action)}. Esc stops, Backspace clears.", false);
    }

    /// <summary>
    /// Looked up at each use, so button names follow the pad that is connected at that moment.
    /// </summary>
    private GamepadFamily Family => GamepadFamilies.FromName(World.Input.GamepadName);

    private void TakePad(InputState input, KeySlot slot)
    {
        // The press that began the wait is not the button it waits for.
        if (World.Clock.FrameCount == waitingFrom) return;
        // Escape and the timeout end the wait without touching the binding. A wait begun at 12.0 s
        // ends on the first update after 17.0 s.
        if (input.WasKeyPressed(Key.Escape) || World.Clock.UnscaledTimeAsDouble - waitingSince > PadWaitSeconds)
        {
            StopWaiting(release: true);
            Say("", false);
            return;
        }
        PadBinding binding;
        // An empty binding stands for clearing the slot. With no clearing key and nothing
        // captured, the method returns and the slot waits on into the next frame.
        if (input.WasKeyPressed(Key.Backspace) || input.WasKeyPressed(Key.Delete)) binding = PadBinding.None;
        else if (!PadBinding.TryCapture(input, out binding)) return;

        var name = FPBindings.Describe(slot.Action);
        if (GameOptions.TrySetPadBinding(slot.Action, binding, Family, out var refusal))
            Say(binding.IsNone ? $"{name}: pad button cleared." : $"{name}: {binding.NameFor(Family)}.", false);
        else
            Say(refusal + ".", true);
        // Ends the wait after a refusal too, so the player must click the button again for another
        // try. The notice stays, and the caption returns to the stored binding.
        StopWaiting(release: true);
    }

    private void TakeKey(InputState input, KeySlot slot)
    {
        if (slot.Pad)
        {
            TakePad(input, slot);
            return;
        }
        if (input.WasKeyPressed(Key.Escape))
        {
            StopWaiting(release: true);
            Say("", false);
            return;
        }
        InputBinding binding;
        // Tested before the capture, so Backspace and Delete clear a slot and cannot be bound to
        // an action here; Escape is ruled out the same way above.
        if (input.WasKeyPressed(Key.Backspace) || input.WasKeyPressed(Key.Delete)) binding = InputBinding.None;
        else if (!InputBinding.TryCapture(input, out binding)) return;

        var name = FPBindings.Describe(slot.Action);
        if (GameOptions.TrySetBinding(slot.Action, slot.Slot, binding, out var refusal))
            Say(binding.IsNone ? $"{name}: key cleared." : $"{name}: {binding.DisplayName}.", false);
        else
            Say(refusal + ".", true);
        StopWaiting(release: true);
    }

    private void StopWaiting(bool release = true)
    {
        if (waiting is null) return;
        // Cleared before ShowKeys, which skips the waiting slot; in the other order its caption
        // would stay on WaitingText.
        waiting = null;
        ShowKeys();
        // The capture is not dropped here but in the next OnUpdate, so the press that ended the
        // wait stays hidden from the menu for the rest of this frame.
        if (release) releaseKeys = true;
    }

    private void ShowKeys()
    {
        var b = GameOptions.Bindings();
        var family = Family;
        foreach (var k in keys)
        {
            // A Refresh during a wait must not overwrite the prompt on the waiting button.
            if (ReferenceEquals(k, waiting)) continue;
            if (k.Pad)
            {
                k.Caption.Text = FPBindings.HasPad(k.Action) ? b.GetPad(k.Action).NameFor(family) : "L STICK";
                k.Button.Interactable = FPBindings.HasPad(k.Action) && !FPBindings.IsPadLocked(k.Action);
                continue;
            }
            k.Caption.Text = b.Get(k.Action, k.Slot).ShortName;
            k.Button.Interactable = !FPBindings.IsLocked(k.Action, k.Slot);
        }
    }

    private void Say(string text, bool warning)
    {
        if (notice is null) return;
        notice.Text = text;
        notice.Color = warning ? noticeColor : Palette.Muted;
    }

    // ---- showing the stored values ----

    private UiSystem? Ui => World.GetSystem<UiSystem>();

    /// <summary>
    /// Passes the running display settings through GameOptions.Display. Without a display system it
    /// falls back to a fixed windowed 1280 by 720, so Refresh has values to show.
    /// </summary>
    private DisplaySettings Current =>
        World.GetSystem<DisplaySystem>()?.Current is { } now ? GameOptions.Display(now) : new DisplaySettings(WindowMode.Windowed, 1280, 720, true, GameOptions.DefaultFrameCap);

    private void OnOptionsChanged(string key)
    {
        // The key is not looked at: any change refreshes all controls. During Store this does
        // nothing, because Store refreshes once itself after the write.
        if (!refreshing) Refresh();
    }

    /// <summary>Every control shows the stored value.</summary>
    public void Refresh()
    {
        refreshing = true;
        try
        {
            var display = Current;
            windowMode?.SetItems(["Windowed", "Borderless", "Fullscreen"], (int)display.Mode);
            var monitor = World.GetSystem<DisplaySystem>()?.Display?.Monitor ?? (0, 0);
            sizes = GameOptions.ResolutionsFor(monitor, (display.Width, display.Height));
            if (resolution is not null)
            {
                var borderless = display.Mode == WindowMode.Borderless;
                // In borderless mode the list is the single item "Desktop", whose index 0 does not
                // mean sizes[0]; the control is locked so that it cannot be stored as a size.
                // Otherwise a size missing from the list gives -1, which Max turns into the first
                // item.
                resolution.SetItems(borderless ? ["Desktop"] : [.. sizes.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Width} × {s.Height}"))],
                    borderless ? 0 : Math.Max(0, sizes.IndexOf((display.Width, display.Height))));
                resolution.SetInteractable(!borderless);
            }
            SetToggle(vsync, display.VSync);
            if (frameCap is not null)
            {
                frameCap.SetItems([.. GameOptions.FrameCaps.Select(c => c == 0 ? "None" : c.ToString(CultureInfo.InvariantCulture))], Array.IndexOf(GameOptions.FrameCaps, display.FrameCap));
                // The cap can be changed only while vertical sync is off. Toggling sync goes
                // through Store, whose Refresh updates this lock at once.
                frameCap.SetInteractable(!display.VSync);
            }
            if (renderScale is not null)
            {
                // A scale from the command line that the list lacks is shown after it.
                var percent = GameOptions.PercentOf(display.RenderScale);
                var items = GameOptions.RenderScales.Select(p => p == 0 ? "Auto" : $"{p}%").ToList();
                var at = Array.IndexOf(GameOptions.RenderScales, percent);
                // The extra item goes last so the other indexes still match RenderScales. With 5
                // listed scales and a missing 62%, it becomes item 5, which the listener ignores.
                if (at < 0) items.Add($"{percent}%");
                renderScale.SetItems([.. items], at < 0 ? items.Count - 1 : at);
            }
            SetSlider(fieldOfView, GameOptions.FieldOfView, fieldOfViewValue, v => $"{v:0}°");
            SetSlider(sensitivity, GameConfiguration.GetSensitivity(), sensitivityValue, v => $"{v:0.0}×");
            SetToggle(invertY, GameOptions.InvertY);
            hudControls?.SetItems(["Key hints", "Touch buttons"], GameOptions.TouchControls ? 1 : 0);
            ShowKeys();
            SetSlider(masterVolume, GameOptions.MasterVolume, masterVolumeValue, Percent);
            SetSlider(musicVolume, GameOptions.MusicVolume, musicVolumeValue, Percent);
            SetSlider(effectsVolume, GameOptions.EffectsVolume, effectsVolumeValue, Percent);
            // A stored size that is not in the list shows the second item.
            textSize?.SetItems([.. GameOptions.TextSizes.Select(s => Percent(s))], Array.IndexOf(GameOptions.TextSizes, GameOptions.TextSize) is var t and >= 0 ? t : 1);
            var colour = GameOptions.CrosshairColor;
            crosshairColor?.SetItems([.. GameOptions.CrosshairColors.Select(c => c.Name)], colour);
            // The name is drawn fully opaque to stay readable, while the preview below keeps the
            // colour's own alpha.
            if (crosshairColor?.valueText is { } swatch) swatch.Color = GameOptions.CrosshairColors[colour].Color with { A = 1f };
            SetSlider(crosshairSize, GameOptions.CrosshairSize, crosshairSizeValue, Percent);
            SetToggle(colorBlind, GameOptions.ColorBlind);
            SetToggle(cameraShake, GameOptions.CameraShake);
            SetToggle(rumble, GameOptions.Rumble);
            if (difficulty is not null)
            {
                // The value serves as the item index, so DifficultyTuning.Difficulties must follow
                // the order of the enum's values.
                difficulty.SetItems([.. DifficultyTuning.Difficulties.Select(d => d.Name)], (int)(inLevel ? LevelDifficulty.Current.Level : GameOptions.Difficulty));
                difficulty.SetInteractable(!inLevel);
            }
            if (crosshairPreview is not null)
            {
                crosshairPreview.Color = GameOptions.CrosshairColors[colour].Color;
                // The preview scales from a 72 by 72 base: a stored size of 1.5 gives 108 by 108.
                if (crosshairPreview.RectTransform is { } rt) rt.SizeDelta = new System.Numerics.Vector2(72f, 72f) * GameOptions.CrosshairSize;
            }
        }
        finally
        {
            // Reset even when filling a control throws; a flag left true would make Store ignore
            // later changes.
            refreshing = false;
        }
    }

    /// <summary>
    /// Rounds to whole percents: 0.456 gives 46%. Exact halves go to the even number, so 0.125
    /// gives 12%.
    /// </summary>
    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0}%");

    private void SetToggle(Button? button, bool on)
    {
        if (button is null) return;
        if (button.TargetGraphic is { } face) face.Color = on ? onColor : offColor;
        // Its page may be hidden now; the caption must still follow.
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } caption)
        {
            caption.Text = on ? "ON" : "OFF";
            caption.Color = on ? Palette.Dark : Palette.Ink;
        }
    }

    private static void SetSlider(Slider? slider, float value, Label? shown, Func<float, string> format)
    {
        if (slider is null) return;
        // Sets the value without raising the change event. The label is then formatted from the
        // slider's own value, so the two agree even if the slider adjusted what it was given.
        slider.SetValueWithoutNotify(value);
        if (shown is not null) shown.Text = format(slider.Value);
    }

    private void Store(Action write)
    {
        // Events raised while Refresh fills the controls stop here, so showing a value does not
        // write it back.
        if (refreshing) return;
        try
        {
            refreshing = true;
            write();
        }
        catch (ArgumentException e)
        {
            // A rejected value is logged and the method carries on to Refresh, which puts the
            // control back to what is stored. Other exceptions pass to the caller once the flag is
            // reset.
            Log.Error("options: " + e.Message);
        }
        finally
        {
            refreshing = false;
        }
        Refresh();
    }

    private void Toggle(Action write)
    {
        // A switch button carries no value of its own; the write passed in negates the stored one,
        // and the Refresh in Store then updates the caption and colour.
        GameConfiguration.PlayButtonSound();
        Store(write);
    }
}
