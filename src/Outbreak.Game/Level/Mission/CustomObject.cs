using System.Globalization;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// An interactable world object the action button works on: a chemical to collect, the lab computer
/// (<see cref="doorOpenClockwise"/>), or an animated prop whose "Play" flag the button flips.
/// </summary>
public sealed class CustomObject : Component
{
    /// <summary>Chemicals the lab computer wants delivered before it can be used.</summary>
    public const int ChemicalsForLab = 4;

    // The locked computer's prompt for each count still missing, made once so aiming at it makes no new text.
    private static readonly string[] LockedTexts = [.. Enumerable.Range(0, ChemicalsForLab + 1).Select(LockedText)];

    public Animator? anim;
    public bool doorOpenClockwise;
    public bool Animation;
    public bool Objective;
    public int id;
    public Texture2D? sprite;

    /// <summary>Played where the object is when it counts as an objective (a chemical taken, the formula uploaded).</summary>
    public AudioClip? useSound;

    /// <summary>Chemicals still to be delivered before the lab computer takes the formula (0 once it does).</summary>
    public static int ChemicalsMissing(GameController controller) =>
        Math.Clamp(ChemicalsForLab - controller.ObtainedObjectives, 0, ChemicalsForLab);

    /// <summary>"Locked: 2 chemicals missing": what the lab computer offers while it refuses.</summary>
    public static string LockedPrompt(int missing) => LockedTexts[Math.Clamp(missing, 0, ChemicalsForLab)];

    private static string LockedText(int missing) =>
        string.Create(CultureInfo.InvariantCulture, $"Locked: {missing} {(missing == 1 ? "chemical" : "chemicals")} missing");

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>();
        anim?.SetBool("Oin", true);
    }

    public void Action()
    {
        if (Animation)
        {
            if (anim is null) Log.Error($"{Name}: an animated prop without an animator");
            else anim.SetBool("Play", !anim.GetBool("Play"));
            return;
        }
        if (!Objective) return;
        if (GameController.instance is not { } controller || controller.IsDestroyed)
        {
            Log.Error($"{Name}: no level controller to count the objective");
            return;
        }
        if (doorOpenClockwise && controller.ObtainedObjectives < ChemicalsForLab)
        {
            Log.Info($"{Name}: needs {ChemicalsForLab} chemicals");
            controller.ReportLabRefused(this, ChemicalsMissing(controller));
            return;
        }
        Objective = false;
        PositionalSound.PlayAt(useSound, Transform.Position, SoundPreset.Impact);
        controller.ObtainedObjectives++;
        GameConfiguration.SetIntegerGameKeyValue(SaveSystem.ChemicalsKey, controller.ObtainedObjectives);
        if (ObjectiveScreen._instance.IsAlive()) ObjectiveScreen._instance!.InItStatusCheck();
        Log.Info("chemicals " + GameConfiguration.GetIntegerGameKeyValue(SaveSystem.ChemicalsKey).ToString(CultureInfo.InvariantCulture));
        if (!doorOpenClockwise) SceneObject.SetActive(false);
        SaveSystem.RecordSavePoint(controller, PlayerPosition(controller), id);
        controller.ReportObjectiveDone(this);
    }

    private System.Numerics.Vector3? PlayerPosition(GameController controller)
    {
        var player = FPPlayer.Current?.Transform ?? controller.fpsPlayerWeapons?.Owner?.Transform;
        if (player is not null) return player.Position;
        Log.Error($"{Name}: no player to take the save position from; the position is not saved");
        return null;
    }
}
