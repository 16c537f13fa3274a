/*
 * Opens the level scene in a headless session and gives tests short ways to reach its live
 * objects. The constructor registers the scenes, loads the level and runs 0.2 s of game time, and
 * Dispose ends the session.
 */
using Outbreak.Engine;
using Outbreak.Engine.Automation;
using Outbreak.FirstPerson;
using Outbreak.Game.Content;
using Outbreak.Game.Level;

namespace Outbreak.Game.Tests.Level;

/// <summary>The level scene headless, a moment after it opened, with the pieces the tests look at.</summary>
internal sealed class LevelHarness : IDisposable
{
    public LevelHarness(Action<IPrefsStore>? before = null)
    {
        Session = new HeadlessSession(GameScenes.Register);
        // Preferences must be changed before the load, so that the scene starts up with them.
        before?.Invoke(Session.Prefs);
        Session.Load(GameScenes.Level);
        Session.RunFor(0.2f);
    }

    public HeadlessSession Session { get; }

    public World World => Session.World;

    /// <summary>
    /// Looked up again at each access, so a missing player throws here instead of yielding null.
    /// </summary>
    public FPPlayer Player => FPPlayer.Current ?? throw new InvalidOperationException("no player");

    public WeaponInventory Inventory => Player.Inventory!;

    public ZombieDirector Director => SceneObject.FindObjectOfType<ZombieDirector>()!;

    public LevelController Controller => SceneObject.FindObjectOfType<LevelController>()!;

    public IPlayerAutomation Hooks => AutomationHooks.Player ?? throw new InvalidOperationException("no player hooks");

    public void Dispose() => Session.Dispose();
}
