/*
 * Turns the stored chemical count and lab flag into two lines of objective text with a coloured
 * status each. The latest screen created registers itself in a slot held by the world, and its
 * labels are filled once at start. Nothing here polls the store, so after a later change
 * InItStatusCheck must be called again to refresh them.
 */
using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Mission;

/// <summary>The objectives panel (the object's first child): both objectives with their state, rewritten from the store.</summary>
public sealed class ObjectiveScreen : Component
{
    public static readonly Color Completed = new(0f, 1f, 0f, 1f);
    public static readonly Color Incomplete = new(1f, 0f, 0f, 1f);

    private sealed class Shared
    {
        public ObjectiveScreen? Instance;
    }

    public static ObjectiveScreen? _instance
    {
        get => World.Service<Shared>().Instance;
        set => World.Service<Shared>().Instance = value;
    }

    public Label? objective1Text;
    public Label? objective1Status;
    public Label? objective2Text;
    public Label? objective2Status;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart() => InItStatusCheck();

    protected override void OnDestroy()
    {
        // A newer screen may have taken the slot already; clearing it only when it still holds
        // this one keeps that registration.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void InItStatusCheck()
    {
        // The stored count goes on to 5 with the lab computer; the screen counts only the chemicals there are.
        var n = Math.Clamp(GameConfiguration.GetIntegerGameKeyValue(SaveSystem.ChemicalsKey), 0, CustomObject.ChemicalsForLab);
        if (objective1Text is not null)
            objective1Text.Text = "Find and collect chemicals from locations highlighted in the map.\n Total Collected : " + n.ToString(CultureInfo.InvariantCulture) + "/ 4";
        if (objective2Text is not null)
            objective2Text.Text = "Take all the chemicals to lab and use to computer to make and upload the formula";
        // The clamp above makes equality enough: a stored 5 becomes 4 and reads Completed, while 3
        // reads Incomplete.
        if (n == CustomObject.ChemicalsForLab) SetStatus(objective1Status, "Completed", Completed);
        else SetStatus(objective1Status, "Incomplete", Incomplete);

        var lab = GameConfiguration.GetIntegerGameKeyValue(SaveSystem.LabKey);
        // Any stored value other than 0 or 1 leaves the label as it was.
        if (lab == 1) SetStatus(objective2Status, "Completed", Completed);
        else if (lab == 0) SetStatus(objective2Status, "Incomplete", Incomplete);
    }

    public void OnClickDoneBtn()
    {
        // Hides the child rather than this object, so the component itself stays active.
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
    }

    private static void SetStatus(Label? label, string text, Color color)
    {
        if (label is null) return;
        label.Text = text;
        label.Color = color;
    }
}
