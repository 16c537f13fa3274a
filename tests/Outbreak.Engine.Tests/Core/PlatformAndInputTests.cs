/*
 * Checks the random numbers, the opening of web addresses and the input state that game code
 * relies on. Rng, App and Input are static and work on the running World, so their tests create
 * one first and dispose of it afterwards. The InputState tests mostly need no world: they write
 * between BeginFrame and Commit, then query the result. Held keys, axes and touches carry over to
 * the next frame, while presses, releases, typed text and movement last for one.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Platform;

namespace Outbreak.Engine.Tests.Core;

public class RngTests
{
    /// <summary>
    /// Draws from whichever world is running, so a world must exist. The wide range makes it very
    /// unlikely that two different seeds give the same 20 numbers.
    /// </summary>
    private static int[] Draws(int count) => Enumerable.Range(0, count).Select(_ => Rng.Range(0, 1_000_000)).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        int[] first, second, reseeded;
        using (new World(new WorldOptions { Seed = 7 })) first = Draws(20);
        using (new World(new WorldOptions { Seed = 7 })) second = Draws(20);
        using (new World(new WorldOptions { Seed = 8 }))
        {
            Assert.NotEqual(first, Draws(20));
            // Reseeding must restart the sequence from its beginning, even though this world has
            // already drawn 20 numbers from seed 8.
            Rng.Seed(7);
            reseeded = Draws(20);
        }

        Assert.Equal(first, second);
        Assert.Equal(first, reseeded);
    }

    [Theory]
    [InlineData(3, 6)]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    public void An_integer_range_covers_min_and_never_reaches_max(int min, int max)
    {
        using var world = new World(new WorldOptions { Seed = 1 });

        var seen = Enumerable.Range(0, 500).Select(_ => Rng.Range(min, max)).Distinct().Order();

        // The sorted distinct values must be exactly min to max - 1: for -2 and 1 that is -2, -1,
        // 0. With 500 draws over at most three values each should turn up, and the fixed seed
        // makes the outcome repeatable.
        Assert.Equal(Enumerable.Range(min, max - min), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        using var world = new World();
        // Neither equal nor reversed bounds throw: both (5, 5) and (5, 2) give 5.
        Assert.Equal(min, Rng.Range(min, max));
    }
}

public class OpenUrlTests
{
    [Theory]
    [InlineData("https://example.com/support?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("example.com/page", false)]
    [InlineData("/usr/bin/thing", false)]
    [InlineData("../relative", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    public void Only_http_and_https_addresses_reach_the_platform(string address, bool accepted)
    {
        var platform = new RecordingPlatform();
        using var world = new World(new WorldOptions { Platform = platform });
        using var log = Log.Capture();

        Assert.Equal(accepted, App.OpenUrl(address));

        Assert.Equal(accepted ? 1 : 0, platform.Opened.Count);
        // The address in capitals must also arrive with a lower-case scheme. A refusal gives false
        // and a log line that quotes the address, not an exception.
        if (accepted) Assert.Contains(platform.Opened[0].Scheme, new[] { "http", "https" });
        else Assert.True(log.Contains($"refused to open '{address}'"));
    }
}

public class InputStateTests
{
    /// <summary>
    /// Plays one input frame. Without a write nothing new arrives, so what was held stays held and
    /// what was a change in the last frame is over.
    /// </summary>
    private static void Frame(InputState input, Action? write = null)
    {
        input.BeginFrame();
        write?.Invoke();
        input.Commit();
    }

    [Fact]
    public void Pressed_and_released_are_true_only_on_the_frame_the_state_changes()
    {
        var input = new InputState();
        var seen = new List<string>();
        // Records down/pressed/released, first for the key and then for the mouse button, so that
        // one string holds the whole state of a frame.
        void Look() => seen.Add($"{input.IsKeyDown(Key.W)}/{input.WasKeyPressed(Key.W)}/{input.WasKeyReleased(Key.W)} "
                                + $"{input.IsMouseDown(MouseButton.Left)}/{input.WasMousePressed(MouseButton.Left)}/{input.WasMouseReleased(MouseButton.Left)}");

        Frame(input, () => { input.SetDeviceKey(Key.W, true); input.SetDeviceMouse(MouseButton.Left, true); });
        Look();
        Frame(input);
        Look();
        Frame(input, () => { input.SetDeviceKey(Key.W, false); input.SetDeviceMouse(MouseButton.Left, false); });
        Look();
        Frame(input);
        Look();

        // Key and button go through the same four frames: pressed, held, released, idle. "Pressed"
        // is true in the first and "released" in the third, when "down" is already false.
        Assert.Equal(["True/True/False True/True/False", "True/False/False True/False/False", "False/False/True False/False/True", "False/False/False False/False/False"], seen);
        Assert.False(input.AnyKeyPressed);
    }

    [Fact]
    public void A_key_is_down_while_the_device_or_the_script_holds_it()
    {
        var input = new InputState();

        Frame(input, () => input.SetDeviceKey(Key.Space, true));
        // The device already holds the key, so the script's hold is not a new press. The same goes
        // for letting go: the release comes when the last of the two lifts, not when the device
        // does.
        Frame(input, () => input.SetScriptKey(Key.Space, true));
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.False(input.WasKeyPressed(Key.Space));

        Frame(input, () => input.SetDeviceKey(Key.Space, false));
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.False(input.WasKeyReleased(Key.Space));

        Frame(input, () => input.SetScriptKey(Key.Space, false));
        Assert.True(input.WasKeyReleased(Key.Space));

        Frame(input, () => input.SetScriptMouse(MouseButton.Right, true));
        Assert.True(input.WasMousePressed(MouseButton.Right));
        Assert.True(input.IsMouseDown(MouseButton.Right));
    }

    [Fact]
    public void Focus_and_minimise_change_for_one_frame_and_a_script_layer_wins_until_handed_back()
    {
        var input = new InputState();
        Frame(input, () => input.SetDeviceWindow(focused: true, minimized: false));
        // The first frame reports no change, so a new state already counts as focused and not
        // minimised.
        Assert.False(input.FocusLost || input.FocusGained || input.WasMinimized || input.WasRestored);

        Frame(input, () => input.SetDeviceWindow(focused: false, minimized: true));
        Assert.True(input.FocusLost && input.WasMinimized);
        // The window stays minimised, but the change to that state is no longer reported.
        Frame(input, () => { });
        Assert.False(input.FocusLost || input.WasMinimized);
        Assert.True(input.WindowMinimized);

        // The device layer still says unfocused and minimised. The script's values cover it, which
        // counts as gaining focus and being restored; handing back with null uncovers the device
        // values and reports the opposite changes.
        Frame(input, () => input.SetScriptWindow(true, false));
        Assert.True(input.FocusGained && input.WasRestored);
        Frame(input, () => input.SetScriptWindow(null, null));
        Assert.True(input.FocusLost && input.WasMinimized);
    }

    [Fact]
    public void A_script_stick_wins_over_the_device_until_handed_back()
    {
        var input = new InputState();
        Frame(input, () => input.SetGamepadAxis(GamepadAxis.LeftX, 0.25f));
        Frame(input, () => input.SetScriptGamepadAxis(GamepadAxis.LeftX, -3f));
        // Script values are limited to the axis range, so -3 reads as -1. The device's 0.25 is
        // kept underneath and shows again after the null.
        Assert.Equal(-1f, input.GetAxis(GamepadAxis.LeftX));
        Frame(input, () => input.SetScriptGamepadAxis(GamepadAxis.LeftX, null));
        Assert.Equal(0.25f, input.GetAxis(GamepadAxis.LeftX));
    }

    [Fact]
    public void The_last_device_follows_what_the_player_really_used()
    {
        var input = new InputState();
        var seen = new List<InputDevice>();
        void Step(Action write)
        {
            Frame(input, write);
            seen.Add(input.LastDevice);
        }

        Step(() => input.SetScriptGamepadButton(GamepadButton.West, true));
        // Held, not pressed again, and a hair of mouse movement: still the pad.
        Step(() => input.AddPointerDelta(new Vector2(1, 1)));
        // The West button is still held from the first step, yet a fresh key press takes over: new
        // activity counts, not what is merely held.
        Step(() => input.SetScriptKey(Key.E, true));
        Step(() => input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f));
        Step(() => input.AddPointerDelta(new Vector2(8, 0)));
        // A deflection of 0.2 is too small to count as use, so the keyboard and mouse stay
        // current; the trigger at 0.9 was enough to switch.
        Step(() => input.SetGamepadAxis(GamepadAxis.LeftX, 0.2f));
        Step(() => input.SetDeviceTouches([new Vector2(5, 5)]));
        Step(() => input.AddWheel(1f));

        Assert.Equal([InputDevice.Gamepad, InputDevice.Gamepad, InputDevice.KeyboardMouse, InputDevice.Gamepad,
            InputDevice.KeyboardMouse, InputDevice.KeyboardMouse, InputDevice.Touch, InputDevice.KeyboardMouse], seen);
    }

    [Fact]
    public void The_first_finger_is_the_pointer_held_and_its_drag_moves_it()
    {
        var input = new InputState();
        Frame(input, () => input.SetDeviceTouches([new Vector2(100, 50), new Vector2(400, 300)]));
        Assert.Equal((2, new Vector2(100, 50), new Vector2(400, 300)), (input.TouchCount, input.GetTouch(0), input.GetTouch(1)));
        // The first finger stands in for the left mouse button, so code written for a mouse works
        // with touch; the second finger does not move the pointer.
        Assert.Equal((new Vector2(100, 50), true, true), (input.PointerPosition, input.IsMouseDown(MouseButton.Left), input.WasMousePressed(MouseButton.Left)));

        Frame(input, () => input.SetDeviceTouches([new Vector2(130, 40)]));
        // The finger went from (100, 50) to (130, 40), which gives a delta of (30, -10). It was
        // already down, so there is no new press.
        Assert.Equal((new Vector2(30, -10), false), (input.PointerDelta, input.WasMousePressed(MouseButton.Left)));

        // A script's finger comes first, and goes when lifted.
        Frame(input, () => input.SetScriptTouch(new Vector2(7, 8)));
        // The device finger at (130, 40) is still down, hence a count of 2, but the script's
        // finger takes index 0 and with it the pointer.
        Assert.Equal((2, new Vector2(7, 8)), (input.TouchCount, input.PointerPosition));
        // Both sources must be emptied, the script's with null and the device's with an empty
        // list, before the button counts as released.
        Frame(input, () =>
        {
            input.SetScriptTouch(null);
            input.SetDeviceTouches([]);
        });
        Assert.Equal((0, false, true), (input.TouchCount, input.IsMouseDown(MouseButton.Left), input.WasMouseReleased(MouseButton.Left)));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    // Stored form, then what it reads back as and shows; null: refused.
    [Theory]
    [InlineData("W", "W", "W")]
    [InlineData("leftshift", "LeftShift", "SHIFT")]
    [InlineData("D1", "D1", "1")]
    [InlineData("Mouse:Right", "Mouse:Right", "RMB")]
    [InlineData("wheel:down", "Wheel:Down", "WHEEL DOWN")]
    [InlineData("", "", "—")]
    [InlineData("7", null, null)]
    [InlineData("None", null, null)]
    [InlineData("Mouse:Thumb", null, null)]
    [InlineData("Hyper", null, null)]
    public void Bindings_read_their_stored_form_and_refuse_anything_else(string text, string? stored, string? shown)
    {
        // Names are matched without regard to case and written back in their proper form:
        // "leftshift" becomes "LeftShift". A bare "7" must be refused, although Enum.TryParse
        // would take it as a numeric value; digit keys are stored as "D1".
        var ok = InputBinding.TryParse(text, out var binding);
        Assert.Equal(stored is not null, ok);
        if (!ok) return;
        Assert.Equal((stored, shown), (binding.ToString(), binding.DisplayName));
    }

    [Fact]
    public void A_capture_takes_the_first_key_button_or_wheel_step_of_the_frame()
    {
        var input = new InputState();
        Frame(input, () => input.SetScriptMouse(MouseButton.Middle, true));
        Assert.True(InputBinding.TryCapture(input, out var b));
        Assert.Equal(InputBinding.Of(MouseButton.Middle), b);
        // The middle button is still held from the frame before, but a capture looks for new
        // presses and so finds the wheel step. In the third frame the button is still held and
        // nothing is new, so there is nothing to capture.
        Frame(input, () => input.AddWheel(-1f));
        Assert.True(InputBinding.TryCapture(input, out b));
        Assert.Equal(InputBinding.WheelDown, b);
        Frame(input, () => { });
        Assert.False(InputBinding.TryCapture(input, out _));
    }

    [Fact]
    public void Typed_text_pointer_movement_and_wheel_last_one_frame()
    {
        var input = new InputState();

        Frame(input, () =>
        {
            input.AddTypedText("ab");
            input.AddTypedChar('c');
            input.AddPointerDelta(new Vector2(3, 1));
            input.AddPointerDelta(new Vector2(2, 1));
            input.AddWheel(1);
            input.SetPointer(new Vector2(10, 20));
        });
        Assert.Equal("abc", input.TypedText);
        // Movements within a frame add up: (3, 1) and (2, 1) give (5, 2). SetPointer does not add
        // to this, and the position it sets stays after the frame while the delta goes back to
        // zero.
        Assert.Equal(new Vector2(5, 2), input.PointerDelta);
        Assert.Equal(1f, input.Wheel);

        Frame(input);
        Assert.Equal("", input.TypedText);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(0f, input.Wheel);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
    }

    [Fact]
    public void Game_code_reads_the_running_worlds_input()
    {
        using var world = new World();
        // The frame is driven by hand on the world's own input; the static Input class must then
        // show the same state without being given the world.
        world.Input.BeginFrame();
        world.Input.SetScriptKey(Key.E, true);
        world.Input.AddTypedText("x");
        world.Input.Commit();

        Assert.True(Input.GetKeyDown(Key.E));
        Assert.True(Input.GetKey(Key.E));
        Assert.Equal("x", Input.TypedText);
    }
}
