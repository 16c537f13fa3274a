/*
 * Checks what the configuration object writes at launch, how its static reads, sets and clamped
 * adds treat the stored values, when the click sound plays, and when a balance change is
 * announced. Most tests keep one in-memory store under a World; LoadSceneWithConfiguration creates
 * the object, which fills in defaults at once, and the first Step then resets level and XP.
 * Relaunch replaces the world but keeps the store, as a second start of the game would. The static
 * calls find their values through the current world, so a test must dispose one world before it
 * makes the next.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Core;


namespace Outbreak.Game.Tests.Core;

public sealed class GameConfigurationTests : IDisposable
{
    private readonly SqlitePrefs prefs = SqlitePrefs.OpenInMemory();
    /// <summary>
    /// Replaced by Relaunch and by the test that works on a real file; Dispose releases whichever
    /// world is current.
    /// </summary>
    private World world;

    public GameConfigurationTests() => world = NewWorld();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The wrapper has no Dispose, so ending a world cannot close the store that the next world
    /// needs.
    /// </summary>
    private World NewWorld() => new(new WorldOptions { Prefs = new SharedPrefs(prefs) });

    /// <summary>Starts a scene carrying the configuration object, like the first and the menu scene do.</summary>
    private void LoadSceneWithConfiguration(int index = 1)
    {
        // Registered once per world: a reload finds the scene already there, while a world made by
        // Relaunch starts with none.
        if (!world.Scenes.IsRegistered(index))
            world.Scenes.Register(index, "S" + index, () => new SceneObject("GameConfiguration").AddComponent<GameConfiguration>());
        // Switches at once, so what the object does on creation is finished on return, while its
        // first-frame work waits for a Step.
        world.Scenes.SwitchNow(index);
    }

    /// <summary>A second launch: a new world over the same stored values.</summary>
    private void Relaunch()
    {
        world.Dispose();
        world = NewWorld();
    }

    [Fact]
    public void First_launch_writes_the_defaults_on_creation_and_resets_xp_when_it_first_runs()
    {
        LoadSceneWithConfiguration();
        Assert.Equal(1, prefs.GetInt("default"));
        Assert.Equal(300, prefs.GetInt("dollars"));
        Assert.Equal(5, prefs.GetInt("goldBar"));
        Assert.Equal(0, prefs.GetInt("music"));
        Assert.Equal(0, prefs.GetInt("sound"));
        Assert.Equal(0, prefs.GetInt("playerXP"));
        Assert.Equal(2, prefs.GetInt("selectedWeapon"));
        Assert.Equal("YES", prefs.GetString("isManualShoot"));

        // Creation leaves XP at 0; the first frame raises it to 5 and sets the level to 1.
        world.Step(1 / 60f);
        Assert.Equal(5, prefs.GetInt("playerXP"));
        Assert.Equal(1, prefs.GetInt("playerLevel"));
    }

    [Fact]
    public void A_later_launch_keeps_balances_but_resets_level_and_xp()
    {
        // This marker says the defaults were written before, so creation must not write them
        // again.
        prefs.SetInt("default", 1);
        prefs.SetInt("dollars", 1234);
        prefs.SetInt("playerLevel", 7);
        prefs.SetInt("playerXP", 40);
        LoadSceneWithConfiguration();
        world.Step(1 / 60f);
        Assert.Equal(1234, prefs.GetInt("dollars"));
        // Never stored by this test, so its absence shows that the marker held back all the
        // filling-in, even for a missing key.
        Assert.False(prefs.HasKey("goldBar"));
        Assert.Equal(1, prefs.GetInt("playerLevel"));
        Assert.Equal(5, prefs.GetInt("playerXP"));
    }

    [Fact]
    public void Reloading_the_scene_keeps_the_first_instance_and_its_copy_removes_itself()
    {
        LoadSceneWithConfiguration();
        world.Step(1 / 60f);
        var first = GameConfiguration.instance;
        // Values the first object would not write itself. Had the copy run its own start, XP would
        // be back at 5, and rewritten defaults would put cash back at 300.
        prefs.SetInt("dollars", 77);
        prefs.SetInt("playerXP", 12);

        world.Scenes.SwitchNow(1);
        // Gives the copy time to remove itself before the instances are counted.
        world.Step(1 / 60f);
        world.Step(1 / 60f);

        Assert.Same(first, GameConfiguration.instance);
        Assert.Single(SceneObject.FindObjectsOfType<GameConfiguration>());
        Assert.Equal(77, prefs.GetInt("dollars"));
        Assert.Equal(12, prefs.GetInt("playerXP"));
    }

    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 300 - 500 = -200 becomes 0, and int.MaxValue - 5
    /// + 100 stays at the top. In plain int arithmetic int.MinValue - 1 would wrap to int.MaxValue,
    /// but here it must give 0.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(300, 200, 500)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, 0)]
    public void Clamped_add_never_goes_below_zero_nor_wraps_past_the_largest_integer(int stored, int add, int expected)
    {
        prefs.SetInt("dollars", stored);
        GameConfiguration.SetVariableIntegerGameKeyValue("dollars", add);
        Assert.Equal(expected, prefs.GetInt("dollars"));
    }

    /// <summary>
    /// Adding nothing still writes, so the key exists afterwards although it reads the same as
    /// before.
    /// </summary>
    [Fact]
    public void Clamped_add_of_zero_on_an_absent_key_creates_it_with_zero()
    {
        GameConfiguration.SetVariableIntegerGameKeyValue("goldBar", 0);
        Assert.True(prefs.HasKey("goldBar"));
        Assert.Equal(0, prefs.GetInt("goldBar"));
    }

    [Fact]
    public void Absent_values_read_as_their_fall_backs()
    {
        Assert.Equal(0, GameConfiguration.GetIntegerGameKeyValue("dollars"));
        Assert.Equal(0f, GameConfiguration.GetFloatGameKeyValue("PosX"));
        // The fall-back is the four-letter text "null", not a null reference, so callers must
        // compare with that text.
        Assert.Equal("null", GameConfiguration.GetStringGameKeyValue("playerName"));
        Assert.False(GameConfiguration.HasKey("playerName"));
    }

    [Fact]
    public void Default_present_while_cash_was_deleted_leaves_cash_at_zero()
    {
        LoadSceneWithConfiguration();
        // Only the cash goes and the marker stays, so the next launch sees a played profile and
        // does not grant the 300 again.
        prefs.DeleteKey("dollars");
        Relaunch();
        LoadSceneWithConfiguration();
        world.Step(1 / 60f);
        Assert.False(prefs.HasKey("dollars"));
        Assert.Equal(0, GameConfiguration.GetIntegerGameKeyValue("dollars"));
    }

    [Fact]
    public void A_marker_that_cannot_be_read_fills_only_the_absent_keys_of_a_played_profile()
    {
        // A fresh folder for each run, so leftovers or a parallel run cannot supply stored values.
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-config-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var file = SqlitePrefs.Open(dir))
            {
                // Text where a number belongs. The launch cannot take it as 1, so it fills in
                // defaults, but only for absent keys: cash stays 4242, while selectedWeapon, never
                // stored, becomes 2.
                file.SetString("default", "yes");
                file.SetInt("dollars", 4242);
                file.SetInt("goldBar", 17);
                file.SetString("isManualShoot", "NO");
            }

            // The in-memory world ends first, so only one is alive. The file's store then goes to
            // the new world directly, since nothing has to outlive it.
            world.Dispose();
            world = new World(new WorldOptions { Prefs = SqlitePrefs.Open(dir) });
            LoadSceneWithConfiguration();
            // Ended before the file is reopened, so the checks read what was really saved. The
            // class's Dispose calls this again on the same world, so a second call must be
            // harmless.
            world.Dispose();

            using var reopened = SqlitePrefs.Open(dir);
            Assert.Equal(4242, reopened.GetInt("dollars"));
            Assert.Equal(17, reopened.GetInt("goldBar"));
            Assert.Equal("NO", reopened.GetString("isManualShoot"));
            // The unreadable marker has been replaced by 1, so the next launch counts as an
            // ordinary later one. No frame was stepped, so all of this happens on creation.
            Assert.Equal(1, reopened.GetInt("default"));
            Assert.Equal(2, reopened.GetInt("selectedWeapon"));
            Assert.Equal(0, reopened.GetInt("music"));
            Assert.True(reopened.HasKey("sound"));
        }
        finally
        {
            // The reopened store is declared inside the try block, so it is closed before the
            // folder is deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The stored flag reads backwards: 0 means sound on and 1 means sound off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_click_plays_only_while_sound_is_on(int sound, bool plays)
    {
        world.Scenes.Register(1, "S", () =>
        {
            new SceneObject("GameConfiguration").AddComponent<GameConfiguration>();
            var click = new SceneObject(GameConfiguration.ButtonClickObjectName).AddComponent<AudioSource>();
            // 4410 silent samples at 44100 a second last 0.1 s, enough for IsPlaying to be true
            // right after the click.
            click.Clip = AudioClip.FromSamples("click", new float[4410], 44100, 1);
        });
        world.Scenes.SwitchNow(1);
        world.Step(1 / 60f);
        // Set after the scene has loaded, because creating the configuration object writes the
        // default 0 over an empty store.
        prefs.SetInt("sound", sound);

        GameConfiguration.PlayButtonSound();

        var source = SceneObject.Find(GameConfiguration.ButtonClickObjectName)!.GetComponent<AudioSource>()!;
        Assert.Equal(plays, source.IsPlaying);
    }

    [Fact]
    public void The_click_without_a_click_object_plays_no_other_sound_and_plays_once_the_object_exists()
    {
        static AudioClip Silence(string name) => AudioClip.FromSamples(name, new float[4410], 44100, 1);
        world.Scenes.Register(1, "S", () =>
        {
            new SceneObject("GameConfiguration").AddComponent<GameConfiguration>();
            // The only audio source in the scene, there to catch a click that falls back on
            // whatever source it can find.
            new SceneObject("BGSound").AddComponent<AudioSource>().Clip = Silence("music");
        });
        world.Scenes.SwitchNow(1);
        world.Step(1 / 60f);
        prefs.SetInt("sound", 0);
        var music = SceneObject.Find("BGSound")!.GetComponent<AudioSource>()!;

        GameConfiguration.PlayButtonSound();
        Assert.False(music.IsPlaying);
        Assert.Null(SceneObject.Find(GameConfiguration.ButtonClickObjectName));

        // Looked up at each click, so one that comes later is heard.
        var click = new SceneObject(GameConfiguration.ButtonClickObjectName).AddComponent<AudioSource>();
        click.Clip = Silence("click");
        GameConfiguration.PlayButtonSound();
        Assert.True(click.IsPlaying);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// A null in the last column means nothing may be heard. The announced number is the new
    /// balance, not the amount: 300 with -500 added announces 0. With 0 stored, adding -5 is
    /// clamped to 0 again and stays silent, and playerXP is not a balance, so it is never
    /// announced.
    /// </summary>
    [Theory]
    [InlineData("dollars", 300, "set", 400, 400)]
    [InlineData("dollars", 300, "set", 300, null)]
    [InlineData("dollars", 300, "add", -500, 0)]
    [InlineData("dollars", 300, "add", 0, null)]
    [InlineData("dollars", 0, "add", -5, null)]
    [InlineData("goldBar", 5, "add", 3, 8)]
    [InlineData("goldBar", null, "add", 0, null)]
    [InlineData("playerXP", 5, "set", 9, null)]
    public void A_balance_change_is_announced_once_and_a_write_that_changes_nothing_is_not(string key, int? stored, string op, int amount, int? announced)
    {
        // Written straight to the store before anyone listens, so the starting value is not heard
        // as a change.
        if (stored is { } v) prefs.SetInt(key, v);
        var heard = new List<(string, int)>();
        var state = PlayerState.Of(world);
        // Listens to both balances and notes which one spoke, so an announcement from the wrong
        // one also fails.
        foreach (var balance in new[] { state.Cash, state.Gold })
            balance.Changed += (_, value) => heard.Add((balance.Key, value));

        if (op == "set") GameConfiguration.SetIntegerGameKeyValue(key, amount);
        else GameConfiguration.SetVariableIntegerGameKeyValue(key, amount);

        Assert.Equal(announced is { } a ? [(key, a)] : [], heard);
    }

    [Fact]
    public void A_failing_balance_listener_does_not_stop_the_write_or_the_other_listeners()
    {
        var heard = 0;
        var gold = PlayerState.Of(world).Gold;
        // Added first, so the counter behind it is reached only if the exception is caught for
        // each listener separately; the set call must not pass it on either.
        gold.Changed += (_, _) => throw new InvalidOperationException("broken");
        gold.Changed += (_, _) => heard++;
        GameConfiguration.SetIntegerGameKeyValue("goldBar", 7);
        Assert.Equal((7, 1), (prefs.GetInt("goldBar"), heard));
    }

    /// <summary>Lets one store outlive the worlds that use it, as the file does between launches.</summary>
    private sealed class SharedPrefs(IPrefsStore inner) : IPrefsStore
    {
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
        public float GetFloat(string key, float fallback = 0) => inner.GetFloat(key, fallback);
        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public bool TryGetText(string key, out string text) => inner.TryGetText(key, out text);
        public IReadOnlyCollection<string> Keys => inner.Keys;
    }
}
