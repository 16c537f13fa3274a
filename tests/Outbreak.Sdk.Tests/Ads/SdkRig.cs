using Outbreak.Engine.Automation;
using Outbreak.Engine.Preferences;
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Tests.Ads;

/// <summary>A headless world with one empty scene, in which the simulated services run frame by frame.</summary>
internal sealed class SdkRig : IDisposable
{
    public SdkRig(float fill = 1f, bool offline = false, bool initialize = true, Action<IPrefsStore>? seed = null)
    {
        Session = new HeadlessSession(scenes => scenes.Register(0, "Empty", static () => { }), new HeadlessSessionOptions { Offline = offline });
        seed?.Invoke(Session.Prefs);
        Session.Load(0);
        AdSimulation.Configure(fill, AdSimulation.DefaultMinLoadSeconds, AdSimulation.DefaultMaxLoadSeconds, AdSimulation.DefaultVideoSeconds);
        if (initialize) Brivo.Initialize(null);
    }

    public HeadlessSession Session { get; }

    public bool Offline
    {
        set => Session.Platform.Offline = value;
    }

    public void Step(int frames = 1) => Session.Step(frames);

    public void Run(float seconds) => Session.RunFor(seconds);

    public bool Shown(string name) => Session.IsShown(name);

    /// <summary>Lets an ad run to its end (its countdown plus a little).</summary>
    public void WatchToEnd() => Run(AdSimulation.VideoSeconds + 0.2f);

    public void Close() => Session.Click("AdClose");

    public void Dispose() => Session.Dispose();
}
