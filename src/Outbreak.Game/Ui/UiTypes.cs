using Outbreak.Engine.UI;


namespace Outbreak.Game.Ui;

/// <summary>The menu's full screens.</summary>
public enum UIScreenType
{
    Main = 0,
    Settings = 1,
    Store = 2,
    UserProfile = 3,
    Loading = 4,
    Arsenal = 5,
    DailyBonus = 6,
    Options = 7,
}

/// <summary>A forward-navigation button of a screen and the screen it leads to.</summary>
[Serializable]
public sealed class NavigationPair
{
    public Button? button;
    public UIScreenType screen = UIScreenType.Main;
}

public enum UIPopupType
{
    OneButtonPopup = 0,
    TwoButtonPopup = 1,
    ThreeButtonPopup = 2,
    LoadingPopup = 3,
}

/// <summary>The side a popup slides in from.</summary>
public enum PopupInEffects
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>One entry of a popup's button list: entry i labels and drives button i.</summary>
public readonly record struct PopupButton(string Label, Action Action)
{
    public static PopupButton[] List(params (string Label, Action Action)[] entries) =>
        entries.Select(e => new PopupButton(e.Label, e.Action)).ToArray();
}

/// <summary>Critically damped smoothing of one number, stepped once per frame; used by every fade and the popup scale.</summary>
public static class Smoothing
{
    public static float Step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - target;
        var t = (velocity + omega * c) * deltaTime;
        velocity = (velocity - omega * t) * k;
        var next = target + (c + t) * k;
        if (target - current > 0f == next > target)
        {
            next = target;
            velocity = 0f;
        }
        return next;
    }

    public static bool IsApproximately(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;
}
