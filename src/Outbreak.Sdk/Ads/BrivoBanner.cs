using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;


namespace Outbreak.Sdk.Ads;

/// <summary>
/// A banner of the first network. It is shown from creation on, but draws nothing until an ad has
/// loaded; a hidden banner stays hidden when its ad arrives. The view is a UI element named
/// <see cref="ViewName"/> on the network's kept canvas, so it stays over the game across scene loads.
/// </summary>
public sealed class BrivoBanner
{
    private RectTransform? view;
    private int loadGeneration;
    private bool impressionCounted;
    private ResponseInfo? response;

    public BrivoBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "not a banner position");
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a banner needs a positive size");
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; private set; }

    /// <summary>Name of the banner's element in the window (scripts find it by this name).</summary>
    public string ViewName
    {
        get;
        set
        {
            field = string.IsNullOrWhiteSpace(value) ? "Banner" : value;
            view?.SceneObject.Name = field;
        }
    } = "Banner";

    public bool IsLoaded { get; private set; }

    /// <summary>Shown (the default) or hidden by the game; it is only drawn once loaded as well.</summary>
    public bool IsShown { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Drawn in the window right now.</summary>
    public bool IsVisible => !IsDestroyed && IsShown && IsLoaded;

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public ResponseInfo? GetResponseInfo() => response;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        var generation = ++loadGeneration;
        Brivo.StartLoad(UnitId, AdFormat.Banner, (error, info) =>
        {
            // A newer load, or the end of the banner, makes this answer moot.
            if (IsDestroyed || generation != loadGeneration) return;
            if (error is not null)
            {
                Brivo.Deliver(() => LoadFailed?.Invoke(error));
                return;
            }
            response = info;
            IsLoaded = true;
            impressionCounted = false;
            Brivo.Deliver(() => Loaded?.Invoke());
            Refresh();
        });
    }

    public void Show()
    {
        IsShown = true;
        Refresh();
    }

    public void Hide()
    {
        IsShown = false;
        Refresh();
    }

    public void SetPosition(AdPosition position)
    {
        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "not a banner position");
        Position = position;
        if (view is not null) Place(view);
    }

    /// <summary>Removes the banner from the window for good; later calls do nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (view.IsAlive()) SceneObject.Destroy(view!.SceneObject);
        view = null;
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        if (!IsVisible)
        {
            if (view.IsAlive()) view!.SceneObject.SetActive(false);
            return;
        }
        if (!view.IsAlive()) view = BuildView();
        view!.SceneObject.SetActive(true);
        if (impressionCounted) return;
        impressionCounted = true;
        var value = Brivo.NextValue();
        Brivo.Deliver(() => ImpressionRecorded?.Invoke());
        Brivo.Deliver(() => Paid?.Invoke(value));
    }

    private void OnClick()
    {
        if (!IsVisible) return;
        Brivo.Deliver(() => Clicked?.Invoke());
        // The test advertiser's page opens and closes at once: nothing leaves the game.
        Brivo.Deliver(() => FullScreenContentOpened?.Invoke());
        Brivo.Deliver(() => FullScreenContentClosed?.Invoke());
    }

    private void Place(RectTransform rt)
    {
        var preset = Position switch
        {
            AdPosition.Top => AnchorPreset.TopCenter,
            AdPosition.Bottom => AnchorPreset.BottomCenter,
            AdPosition.TopLeft => AnchorPreset.TopLeft,
            AdPosition.TopRight => AnchorPreset.TopRight,
            AdPosition.BottomLeft => AnchorPreset.BottomLeft,
            AdPosition.BottomRight => AnchorPreset.BottomRight,
            _ => AnchorPreset.Center,
        };
        rt.Place(preset, 0, 0, Size.Width * TestAdArt.UnitsPerPoint, Size.Height * TestAdArt.UnitsPerPoint);
    }

    private RectTransform BuildView()
    {
        var rt = UiFactory.CreateChild(TestAdArt.BannerLayer, ViewName);
        Place(rt);
        var body = TestAdArt.AddFramed(rt, TestAdArt.Edge, TestAdArt.Paper, 6f, 2f);
        var button = rt.AddButton(OnClick);
        button.HighlightedColor = new Color(0.97f, 0.97f, 0.97f);
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        var w = Size.Width * TestAdArt.UnitsPerPoint;
        var h = Size.Height * TestAdArt.UnitsPerPoint;
        if (h <= 120f) BuildStrip(body, w, h);
        else BuildRectangle(body, w, h);
        return rt;
    }

    // The 320x50 strip: tag, two lines of copy, a call to action.
    private void BuildStrip(RectTransform body, float w, float h)
    {
        TestAdArt.AddBadge(body, AnchorPreset.MiddleLeft, 12, 0, 104, h * 0.52f, 22);
        TestAdArt.AddText(body, "Headline", "Brivo test banner", AnchorPreset.TopLeft, 128, 6, w - 260, h * 0.5f, 22, TestAdArt.InkDark, TextAlign.MiddleLeft, bold: true);
        TestAdArt.AddText(body, "Detail", $"{Size.Width}x{Size.Height} · no real advertiser", AnchorPreset.BottomLeft, 128, -6, w - 260, h * 0.42f, 17, TestAdArt.InkMuted, TextAlign.MiddleLeft);
        var cta = UiFactory.CreateChild(body, "Cta").Place(AnchorPreset.MiddleRight, -12, 0, 110, h * 0.56f);
        var image = cta.AddImage(TestAdArt.BrivoTeal);
        image.CornerRadius = h * 0.2f;
        image.RaycastTarget = false;
        TestAdArt.AddText(cta, "Text", "Open", AnchorPreset.Center, 0, 0, 110, h * 0.56f, 20, Color.White, bold: true);
    }

    // The 300x250 rectangle: tag, striped creative with the headline, copy, a call to action.
    private void BuildRectangle(RectTransform body, float w, float h)
    {
        var art = UiFactory.CreateChild(body, "Creative").Place(AnchorPreset.TopCenter, 0, 12, w - 24, h * 0.56f);
        var artImage = art.AddImage(TestAdArt.BrivoTeal, TestAdArt.Stripes);
        artImage.CornerRadius = 10;
        artImage.RaycastTarget = false;
        TestAdArt.AddBadge(art, AnchorPreset.TopLeft, 12, 12, 120, 40, 24);
        TestAdArt.AddText(art, "Headline", "Test Ad", AnchorPreset.Center, 0, 14, w - 60, 90, 66, Color.White, bold: true);
        TestAdArt.AddText(body, "Network", "Brivo test network", AnchorPreset.TopCenter, 0, h * 0.56f + 20, w - 40, 36, 26, TestAdArt.InkDark, bold: true);
        TestAdArt.AddText(body, "Detail", $"{Size.Width}x{Size.Height} {Size.Name} · nothing here is real", AnchorPreset.TopCenter, 0, h * 0.56f + 56, w - 40, 30, 19, TestAdArt.InkMuted);
        var cta = UiFactory.CreateChild(body, "Cta").Place(AnchorPreset.BottomCenter, 0, -14, 200, 48);
        var image = cta.AddImage(TestAdArt.BrivoTeal);
        image.CornerRadius = 24;
        image.RaycastTarget = false;
        TestAdArt.AddText(cta, "Text", "Learn more", AnchorPreset.Center, 0, 0, 200, 48, 22, Color.White, bold: true);
    }
}
