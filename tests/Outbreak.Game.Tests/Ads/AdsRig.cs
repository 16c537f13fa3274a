using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.SceneManagement;
using Outbreak.Game.Ads;
using Outbreak.Game.Menu;
using Outbreak.Sdk.Ads;

namespace Outbreak.Game.Tests.Ads;

/// <summary>
/// A start scene holding the game's "ads" object (as the first scene builds it) and an empty menu scene
/// at index 1. The consent step is left out: <see cref="Start"/> switches the object on as it would.
/// Unless <paramref name="asFirstScene"/>, the start scene is not build index 0, so the automatic
/// app-open show stays out of the way. With <paramref name="realMenu"/> the game's own menu scene is index 1.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string MenuMarker = "MenuMarker";

    public AdsRig(float fill = 1f, bool offline = false, bool asFirstScene = false, Action<AdsManager>? configure = null,
        Action<IPrefsStore>? seed = null, float minLoad = AdSimulation.DefaultMinLoadSeconds, float maxLoad = AdSimulation.DefaultMaxLoadSeconds,
        bool realMenu = false)
    {
        StartIndex = asFirstScene ? 0 : 4;
        Session = new HeadlessSession(scenes =>
        {
            scenes.Register(StartIndex, "Start", () =>
            {
                var settings = new SceneObject("AdSimulation").AddComponent<AdSimulationSettings>();
                settings.fillRate = fill;
                settings.minLoadSeconds = minLoad;
                settings.maxLoadSeconds = maxLoad;
                Ads = AdsSetup.CreateAdsObject(loadScene: true);
                Manager = Ads.GetComponent<AdsManager>()!;
                configure?.Invoke(Manager);
            });
            if (realMenu) scenes.Register(GameScenes.Menu, "MenuScene", MenuScene.Build);
            else scenes.Register(1, "Menu", static () => new SceneObject(MenuMarker));
        }, new HeadlessSessionOptions { Offline = offline });
        seed?.Invoke(Session.Prefs);
        Session.Load(StartIndex);
    }

    public int StartIndex { get; }

    public HeadlessSession Session { get; }

    public SceneObject Ads { get; private set; } = null!;

    public AdsManager Manager { get; private set; } = null!;

    public int ActiveScene => Session.World.Scenes.Active.BuildIndex;

    /// <summary>What the consent step does once it is done: main-thread delivery on, the object switched on; then the manager's first run.</summary>
    public void Start(bool consentRefused = false)
    {
        Brivo.RaiseAdEventsOnMainThread = true;
        Manager.consentRefused = consentRefused;
        Ads.SetActive(true);
        Session.Step();
    }

    /// <summary>Start-up through the first loads (they run 2 s after the first run and take at most 1.5 s).</summary>
    public void StartAndLoad()
    {
        Start();
        Run(3.7f);
    }

    public void Step(int frames = 1) => Session.Step(frames);

    public void Run(float seconds) => Session.RunFor(seconds);

    public void WatchAndClose()
    {
        Run(AdSimulation.VideoSeconds + 0.2f);
        Session.Click("AdClose");
        Step(2);
    }

    public bool Logged(string text) => Session.Log.Contains(text);

    public int Count(string text) => Session.Log.Count(text);

    /// <summary>Log lines written from now on.</summary>
    public Func<string[]> LinesFromNow()
    {
        var from = Session.Log.Lines.Count;
        return () => [.. Session.Log.Lines.Skip(from).Select(l => l.Text)];
    }

    public void Dispose() => Session.Dispose();
}
