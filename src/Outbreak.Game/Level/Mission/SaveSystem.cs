using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// The level's save point: the keys it lives under, the write after each objective, and the restore at
/// level start when the menu chose to continue (player position and the chemicals already used).
/// </summary>
public sealed class SaveSystem : Component
{
    public const string ChemicalsKey = "chemicals";
    public const string LabKey = "lab";
    public const string PosXKey = "PosX";
    public const string PosYKey = "PosY";
    public const string PosZKey = "PosZ";
    public const string PickedItemKey = "PickedItem";
    public const string SavedBeforeKey = "SavedBefore";
    public const string LoadGameSelectedKey = "LoadGameSelected";

    /// <summary>Highest objective id whose picked flag a new game clears (the four chemicals and the lab computer).</summary>
    public const int LastObjectiveId = 5;

    private sealed class Shared
    {
        // A count restored before the level controller of the same scene existed, waiting for it.
        public (Scene Scene, int Count)? PendingObjectives;
    }

    public Transform? fpsPlayer;
    public SceneObject?[] chemicals = new SceneObject?[4];

    public static string PickedKey(int id) => PickedItemKey + id.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        if (GameConfiguration.GetIntegerGameKeyValue(LoadGameSelectedKey) != 1) return;
        LoadGame();
    }

    public void LoadGame()
    {
        if (fpsPlayer is not null)
        {
            var at = new Vector3(
                GameConfiguration.GetFloatGameKeyValue(PosXKey),
                GameConfiguration.GetFloatGameKeyValue(PosYKey),
                GameConfiguration.GetFloatGameKeyValue(PosZKey));
            if (!Mathf.IsFinite(at))
                Log.Error($"{Name}: the saved position ({at.X}, {at.Y}, {at.Z}) is damaged; the player starts at the level's start");
            else if (fpsPlayer.SceneObject.GetComponent<FPController>() is not { } walker || !walker.Teleport(at))
            {
                fpsPlayer.Position = at;
                Physics.SyncTransforms();
            }
        }
        else
        {
            Log.Error($"{Name}: no player to move to the save point");
        }

        var picked = 0;
        for (var i = 1; i <= 4; i++)
        {
            if (GameConfiguration.GetIntegerGameKeyValue(PickedKey(i)) != 1) continue;
            picked++;
            if (i - 1 < chemicals.Length && chemicals[i - 1] is { } chemical) chemical.SetActive(false);
        }
        // The used chemicals are gone from the level, so they count as delivered: the lab stays reachable.
        if (GameController.instance.IsAlive() && GameController.instance!.SceneObject.Scene == SceneObject.Scene)
            GameController.instance.ObtainedObjectives = picked;
        else
            World.Services.GetOrAdd<Shared>().PendingObjectives = (SceneObject.Scene, picked);
    }

    /// <summary>
    /// A finished mission leaves nothing to continue: no picked flags, no "SavedBefore", and the next level start
    /// is a new game even when the menu starts it without asking (the finished run may have been a continue).
    /// "chemicals" and "lab" keep the finished state for the objective screen.
    /// </summary>
    internal static void ClearSavePoint()
    {
        for (var i = 1; i <= LastObjectiveId; i++) GameConfiguration.SetIntegerGameKeyValue(PickedKey(i), 0);
        GameConfiguration.SetIntegerGameKeyValue(SavedBeforeKey, 0);
        GameConfiguration.SetIntegerGameKeyValue(LoadGameSelectedKey, 0);
        Log.Info("mission finished: save point cleared");
    }

    /// <summary>The count a continue restored for <paramref name="scene"/> of <paramref name="world"/> before its level controller existed; taken once.</summary>
    internal static int? TakeRestoredObjectives(World world, Scene scene)
    {
        var s = world.Services.GetOrAdd<Shared>();
        if (s.PendingObjectives is not { } p || p.Scene != scene) return null;
        s.PendingObjectives = null;
        return p.Count;
    }

    /// <summary>
    /// Writes the save point after an objective: position, the object's picked flag and "SavedBefore". The first
    /// save of a new game wipes the picked flags an older game left, so a later continue restores only this game.
    /// The objective that finishes the mission clears the save point instead.
    /// </summary>
    internal static void RecordSavePoint(GameController controller, Vector3? position, int id)
    {
        if (controller.ObtainedObjectives >= controller.TotalObjectives)
        {
            ClearSavePoint();
            return;
        }
        if (!controller.SavedThisRun && GameConfiguration.GetIntegerGameKeyValue(LoadGameSelectedKey) != 1)
            for (var i = 1; i <= LastObjectiveId; i++) GameConfiguration.SetIntegerGameKeyValue(PickedKey(i), 0);
        controller.SavedThisRun = true;
        if (position is { } p)
        {
            GameConfiguration.SetFloatGameKeyValue(PosXKey, p.X);
            GameConfiguration.SetFloatGameKeyValue(PosYKey, p.Y);
            GameConfiguration.SetFloatGameKeyValue(PosZKey, p.Z);
        }
        GameConfiguration.SetIntegerGameKeyValue(PickedKey(id), 1);
        GameConfiguration.SetIntegerGameKeyValue(SavedBeforeKey, 1);
    }
}
