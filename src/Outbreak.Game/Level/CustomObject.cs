using System.Globalization;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level;

/// <summary>
/// An interactable world object the action button works on: a chemical to collect, the lab computer
/// (<see cref="doorOpenClockwise"/>), or an animated prop whose "Play" flag the button flips.
/// </summary>
public sealed class CustomObject : Component
{
    /// <summary>Chemicals the lab computer wants delivered before it can be used.</summary>
    public const int ChemicalsForLab = 4;

    public Animator? anim;
    public bool doorOpenClockwise;
    public bool Animation;
    public bool Objective;
    public int id;
    public Texture2D? sprite;

    /// <summary>Played where the object is when it counts as an objective (a chemical taken, the formula uploaded).</summary>
    public AudioClip? useSound;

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
            controller.ReportLabRefused(this, ChemicalsForLab - controller.ObtainedObjectives);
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
