using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Automation;

/// <summary>Finding scene objects by name and reading what the player would see of them.</summary>
public static class SceneQuery
{
    public const float ShownAlpha = 0.99f;
    public const float HiddenAlpha = 0.01f;

    /// <summary>
    /// The first active object of that name in hierarchy order across the loaded scenes, preferring
    /// one that is shown and interactable, then one that is shown, when several match.
    /// </summary>
    public static SceneObject? Find(World world, string name)
    {
        SceneObject? first = null, shown = null;
        foreach (var o in world.Scenes.AllObjects(includeInactive: false))
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || !string.Equals(o.Name, name, StringComparison.Ordinal)) continue;
            first ??= o;
            if (!IsShown(o)) continue;
            if (IsInteractable(o)) return o;
            shown ??= o;
        }
        return shown ?? first;
    }

    /// <summary>Product of the group opacities on the object and above it.</summary>
    public static float EffectiveOpacity(SceneObject o) => CanvasGroup.EffectiveAlpha(o);

    public static bool IsShown(SceneObject o) => o.ActiveInHierarchy && !o.IsDestroyed && EffectiveOpacity(o) >= ShownAlpha;

    public static bool IsHidden(SceneObject? o) => o is null || o.IsDestroyed || !o.ActiveInHierarchy || EffectiveOpacity(o) <= HiddenAlpha;

    /// <summary>No group above it turns interaction off and, for a widget (button, field, slider), the widget itself takes input.</summary>
    public static bool IsInteractable(SceneObject o)
    {
        if (!CanvasGroup.IsInteractable(o)) return false;
        var widget = o.GetComponent<Selectable>();
        return widget is null || widget.Interactable;
    }

    /// <summary>What the object's label reads: its own label or input field, else its first label child; null when it has none.</summary>
    public static string? TextOf(SceneObject o)
    {
        var field = o.GetComponent<InputField>();
        if (field is not null) return field.Text;
        var label = o.GetComponent<Label>() ?? o.GetComponentInChildren<Label>(false);
        return label?.Text;
    }

    /// <summary>Centre of the element's rectangle in window pixels, or null when it is not a UI element.</summary>
    public static System.Numerics.Vector2? ScreenCentre(SceneObject o)
    {
        var rect = o.GetComponent<RectTransform>();
        return rect?.GetScreenRect().Center;
    }

    /// <summary>Maps a point of the 1920x1080 reference space to window pixels.</summary>
    public static System.Numerics.Vector2 ReferenceToWindow(System.Numerics.Vector2 reference, System.Numerics.Vector2 windowSize) =>
        new(reference.X * windowSize.X / ScriptParser.ReferenceWidth, reference.Y * windowSize.Y / ScriptParser.ReferenceHeight);
}
