using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;

namespace Outbreak.Game.Tests.Level;

/// <summary>The level scene headless, a moment after it opened, with the pieces the tests look at.</summary>
internal sealed class LevelHarness : IDisposable
{
    public LevelHarness(Action<IPrefsStore>? before = null)
    {
        Session = new HeadlessSession(GameScenes.Register);
        // The intro was seen once, so the harness can skip it and start in play.
        Session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        // Manual fire, so nothing shoots unless a test asks.
        Session.Prefs.SetString(GameConfiguration.ManualShootKey, "YES");
        before?.Invoke(Session.Prefs);
        Session.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()?.OnClickSkipBtn();
        Session.RunFor(0.2f);
    }

    public HeadlessSession Session { get; }

    public World World => Session.World;

    public FPPlayer Player => FPPlayer.Current ?? throw new InvalidOperationException("no player");

    public WeaponInventory Inventory => Player.Inventory!;

    public ZombieDirector Director => SceneObject.FindObjectOfType<ZombieDirector>()!;

    public UIController Hud => UIController.instance ?? throw new InvalidOperationException("no HUD");

    public GameController Game => GameController.instance ?? throw new InvalidOperationException("no level controller");

    public IPlayerAutomation Hooks => AutomationHooks.Player ?? throw new InvalidOperationException("no player hooks");

    public void Dispose() => Session.Dispose();
}
