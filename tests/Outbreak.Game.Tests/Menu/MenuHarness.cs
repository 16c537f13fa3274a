using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.UI;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Tests.Menu;

/// <summary>The menu scene headless, with the shortcuts the menu tests share.</summary>
internal sealed class MenuHarness : IDisposable
{
    /// <summary>Long enough for a fade-out followed by a fade-in to settle.</summary>
    public const float ScreenChange = 1.2f;

    /// <summary>Long enough for a popup to open or close.</summary>
    public const float PopupChange = 0.6f;

    public MenuHarness(Action<IPrefsStore>? before = null, Vector2? window = null, DateOnly? date = null)
    {
        Session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = window ?? new Vector2(1280, 720), Date = date });
        before?.Invoke(Session.Prefs);
        Session.Load(GameScenes.Menu);
        Session.RunFor(0.5f);
    }

    public HeadlessSession Session { get; }

    public IPrefsStore Prefs => Session.Prefs;

    public UIManager Manager => UIManager.Instance!;

    public UIScreenType Active => Manager.GetActiveScreenType();

    public void Click(string name, float settle = 0f)
    {
        Session.Click(name);
        Session.RunFor(settle);
    }

    /// <summary>Loads the menu again, as coming back from the level does; the kept configuration does not reset level and XP.</summary>
    public void Reload()
    {
        Session.Load(GameScenes.Menu);
        Session.RunFor(0.5f);
    }

    public T Get<T>(string name) where T : class =>
        Session.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on an active object named {name}");

    public string? Text(string name) => Session.TextOf(name);

    public UIPopup Popup => Manager.Popup!;

    /// <summary>Open: fully scaled in; closed: scaled down to nothing.</summary>
    public bool PopupOpen => Popup.Transform.LocalScale.X > 0.99f;

    public bool PopupClosed => Popup.Transform.LocalScale.X < 0.01f;

    /// <summary>Title, description and the captions of the visible buttons joined by "|".</summary>
    public (string? Title, string? Description, string Buttons) PopupTexts()
    {
        var p = Popup;
        string? Caption(Button? b) => b is not null && b.SceneObject.ActiveSelf ? b.GetComponentInChildren<Label>()?.Text : null;
        return (p.title?.Text, p.description?.Text, string.Join("|", new[] { Caption(p.button1), Caption(p.button2), Caption(p.button3) }.Where(c => c is not null)));
    }

    public void Dispose() => Session.Dispose();
}
