/*
 * Checks that the HUD's key badges name the control that works at the moment, and that the prompts
 * and touch buttons act on it. Shown collects the badge texts in the order of the Badges table, so
 * an expected list reads as three for use, two for fire mode, then pause and fire. Bindings and
 * the touch setting are changed through GameOptions, and the last device used decides whether
 * keyboard or pad names appear. Each change needs a stepped frame before the badges are read.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Level;

/// <summary>The HUD's key badges and its buttons to touch, in the real level.</summary>
public sealed class HudKeysTests
{
    // Every key badge of the HUD: the object it sits on, and the path to its name.
    private static readonly (string Owner, string Path)[] Badges =
    [
        ("InteractPrompt", "promptKey/Text"),
        ("CustomButton", "useKey/Text"),
        ("btn_OpenChestBox", "chestKey/Text"),
        ("autoShootOnBtn", "autoShootOnBtnKey/Text"),
        ("autoShootOffBtn", "autoShootOffBtnKey/Text"),
        ("hint_Pause", "KeyCap/Key"),
        ("hint_Fire", "KeyCap/Key"),
    ];

    /// <summary>
    /// Finds the owner even when hidden, then goes down one child for each part of the path:
    /// "promptKey/Text" means the child promptKey, then its child Text. A wrong name fails here
    /// with an exception.
    /// </summary>
    private static Label Badge(HeadlessSession s, string owner, string path)
    {
        var o = s.World.Scenes.AllObjects(includeInactive: true).First(x => x.Name == owner).Transform;
        foreach (var step in path.Split('/')) o = o.Find(step)!;
        return o.SceneObject.GetComponent<Label>()!;
    }

    private static string[] Shown(HeadlessSession s) => [.. Badges.Select(b => Badge(s, b.Owner, b.Path).Text)];

    [Fact]
    public void Every_key_badge_names_the_players_key_and_the_pads_button_once_the_pad_is_used()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        s.Step();
        Assert.Equal(["E", "E", "E", "Q", "Q", "ESC", "LMB"], Shown(s));

        // Slot 0 is the binding the badge names. One new binding for Use must change all three of
        // its badges, and one for FireMode both of its own.
        Assert.True(GameOptions.TrySetBinding(FPAction.Use, 0, InputBinding.Of(Key.G), out _));
        Assert.True(GameOptions.TrySetBinding(FPAction.FireMode, 0, InputBinding.Of(MouseButton.Right), out var why), why);
        s.Step();
        Assert.Equal(["G", "G", "G", "RMB", "RMB", "ESC", "LMB"], Shown(s));

        // Any pad button will do to switch the badges over; South is pressed only for that.
        s.Pad(GamepadButton.South);
        Assert.Equal(["X", "X", "X", "BACK", "BACK", "START", "RT"], Shown(s));
        // Holding the stick is still the pad; the mouse or a key takes the keys back.
        s.Stick(right: false, new System.Numerics.Vector2(0f, -1f), 0.2f);
        Assert.Equal("X", Shown(s)[0]);
        // Mouse movement alone switches back, and the names that return are the rebound ones, not
        // the defaults.
        s.Look(30f, 0f);
        Assert.Equal(["G", "G", "G", "RMB", "RMB", "ESC", "LMB"], Shown(s));
    }

    [Theory]
    [InlineData("Sony Interactive Entertainment Wireless Controller", "SQUARE", "SHARE", "OPTIONS", "R2")]
    [InlineData("PS5 DualSense", "SQUARE", "SHARE", "OPTIONS", "R2")]
    [InlineData("Nintendo Switch Pro Controller", "Y", "MINUS", "PLUS", "ZR")]
    [InlineData("Xbox Wireless Controller", "X", "BACK", "START", "RT")]
    [InlineData("", "X", "BACK", "START", "RT")]
    public void The_pads_badges_name_its_familys_buttons(string padName, string use, string fireMode, string pause, string fire)
    {
        using var level = new LevelHarness();
        var s = level.Session;
        // The name is set before the first press, so the badges pick the family's names when they
        // switch to the pad. An empty name gets the same names as an Xbox pad.
        s.World.Input.GamepadName = padName;
        s.Pad(GamepadButton.South);
        Assert.Equal([use, use, use, fireMode, fireMode, pause, fire], Shown(s));
    }

    [Fact]
    public void A_rebound_pad_button_is_what_its_action_answers_to_and_what_its_badge_names()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        s.World.Input.GamepadName = "PS5 DualSense";
        Assert.True(GameOptions.TrySetPadBinding(FPAction.Use, PadBinding.Of(GamepadButton.North), GamepadFamily.PlayStation, out var why), why);
        // Makes the pad the device in use, so that the badge shows a pad button at all.
        s.Pad(GamepadButton.South);
        Assert.Equal("TRIANGLE", Shown(s)[0]);

        var input = level.Player.Input!;
        // Holds the button for one frame and asks for the answer while it is still down, since the
        // input may change on release. The second step lets the release register, so the next
        // press starts clean.
        bool Press(GamepadButton button, Func<bool> answer)
        {
            s.World.Input.SetScriptGamepadButton(button, true);
            s.Step();
            var answered = answer();
            s.World.Input.SetScriptGamepadButton(button, false);
            s.Step();
            return answered;
        }
        // West was the button for Use until the rebinding and must no longer trigger it.
        Assert.False(Press(GamepadButton.West, () => input.Use));
        // North no longer also steps to the next weapon once Use has it.
        Assert.True(Press(GamepadButton.North, () => input.Use && input.WeaponStep == 0));
    }

    [Theory]
    [InlineData("SHIFT")]
    [InlineData("START")]
    [InlineData("TRIANGLE")]
    [InlineData("OPTIONS")]
    [InlineData("WHEEL DOWN")]
    public void A_long_key_name_stays_inside_its_badge(string name)
    {
        using var level = new LevelHarness();
        var s = level.Session;
        var hints = SceneObject.FindObjectOfType<HudKeyHints>()!;
        var measurer = s.World.GetSystem<UiSystem>()!.Measurer;
        foreach (var badge in hints.badges)
        {
            var label = badge!.label!;
            // Kept before Show is called, because Show may shrink the type to fit the name.
            var built = label.FontSize;
            badge.Show(name);
            var rt = label.RectTransform!;
            // The room for the text is the cap's width less the label's insets; the right offset
            // is negative when inset. A cap of 50 with offsets 4 and -4 leaves 50 - 4 - 4 = 42.
            var box = badge.cap!.SizeDelta.X - rt.OffsetMin.X + rt.OffsetMax.X;
            Assert.True(measurer.Measure(name, label.FontSize).X <= box, $"{name} at {label.FontSize} in {box} on {badge.Name}");
            // A cap may be 50 wide even where maxWidth is smaller, so the limit is the larger of
            // the two.
            Assert.True(badge.cap.SizeDelta.X <= MathF.Max(badge.maxWidth, 50f) + 0.01f, $"{name} is {badge.cap.SizeDelta.X} wide on {badge.Name}");
            // A badge with no width limit can grow instead, so its type must keep at least
            // MinTypeShare of its built size.
            if (float.IsPositiveInfinity(badge.maxWidth)) Assert.True(label.FontSize >= built * KeyBadge.MinTypeShare - 0.01f, $"{name} at {label.FontSize} on {badge.Name}");
        }
    }

    [Fact]
    public void Standing_at_a_chest_the_prompt_offers_it_with_its_price_under_the_use_key()
    {
        using var level = new LevelHarness();
        var s = level.Session;
        Assert.True(GameOptions.TrySetBinding(FPAction.Use, 0, InputBinding.Of(Key.G), out _));
        var chest = s.Find("ChestBox1")!.GetComponent<ChestBox>()!;
        Assert.True(level.Hooks.TeleportTo(chest.SceneObject));
        // Aims 0.4 above the chest's position, at its body and not at the floor it stands on.
        level.Player.CameraControl!.LookAt(chest.Transform.Position + new System.Numerics.Vector3(0f, 0.4f, 0f));
        s.Step(2);
        Assert.True(s.IsShown("InteractPrompt"));
        // The price is read from the chest, so the text must follow whatever this chest costs.
        Assert.Equal($"Open mystery box ({chest.openPrice} cash)", s.TextOf("promptText"));
        Assert.Equal("G", Badge(s, "InteractPrompt", "promptKey/Text").Text);

        // 12 m to the side is well out of reach, so the offer must go.
        Assert.True(level.Hooks.Teleport(chest.Transform.Position + new System.Numerics.Vector3(12f, 0f, 0f)));
        s.Step(2);
        Assert.False(s.IsShown("InteractPrompt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_touch_buttons_a_tap_or_click_on_pause_pauses_and_never_fires_and_the_fire_button_fires(bool touch)
    {
        using var level = new LevelHarness();
        var s = level.Session;
        // With touch controls on the cursor must stay free, or a click could not land on a button.
        GameOptions.SetTouchControls(true);
        s.Step(2);
        Assert.False(s.World.Input.CursorLocked);
        var shots = 0;
        // Counts shots from every weapon, whichever is in hand, so a stray one anywhere shows up.
        foreach (var w in level.Inventory.Weapons) w.Fired += _ => shots++;

        if (touch) s.Run("touch btn_Pause");
        else s.Click("btn_Pause");
        s.Step();
        Assert.True(level.Hud.pausePanel!.ActiveSelf);
        // A time scale of 0 is the pause itself; the count shows that the press on the button was
        // not also taken as fire.
        Assert.Equal((0f, 0), (s.World.Clock.TimeScale, shots));
        s.Click("btn_Resume");
        s.Step(2);
        Assert.Equal(1f, s.World.Clock.TimeScale);
        // The click on Resume must not fire either, even once play is running again.
        Assert.Equal(0, shots);

        if (touch) s.Run("touch shootBtn 0.5");
        else
        {
            // A click would be too short to hold the trigger, so the mouse is pressed at the
            // button's centre, kept down for 0.5 s and released, to match the touch of the same
            // length.
            var centre = SceneQuery.ScreenCentre(s.Find("shootBtn")!)!.Value;
            s.World.Input.SetPointer(centre);
            s.Mouse(down: true);
            s.RunFor(0.5f);
            s.Mouse(down: false);
        }
        Assert.True(shots > 0, "the fire button fires while held");
    }
}
