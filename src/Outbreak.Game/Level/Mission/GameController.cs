using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Mission;

/// <summary>
/// The level's glue around the first-person framework: the gold grant and the weapons' stored stats at
/// start, the typed mission text, the action button for whatever interactable the player aims at, the
/// mystery-chest button with its not-enough-cash notice, and the cash label of the HUD.
/// </summary>
public sealed class GameController : Component
{
    public const string CustomObjectTag = "CustomObject";
    public const string FirstMission = "You are deserted in the city full of zombies. ";
    public const string SecondMission = "Find the chemicals and upload all the infoormation about them on the computer to help mankind get rid of this disease.";

    private sealed class Shared
    {
        public GameController? Instance;
    }

    public static GameController? instance
    {
        get => World.Service<Shared>().Instance;
        set => World.Service<Shared>().Instance = value;
    }

    public WeaponInventory? fpsPlayerWeapons;
    public SceneObject? CustomButton;
    public int TotalObjectives = 5;
    public int ObtainedObjectives;
    public int gold = 20;
    public RaycastHit hit;
    public Weapon?[] weapons = [];
    public Label? missionStatement;
    public ChestBox? currentChestBox;
    public Button? btn_OpenChestBox;
    public Label? txt_ChestPrice;
    public SceneObject? notCash;

    /// <summary>How far from the camera an interactable can be used; the look ray itself reaches much further.</summary>
    public float reach = 3f;

    // The action button's parts and its one press handler, bound while the button shows (and every handler removed
    // when nothing is in reach, as the level's rules have it; binding costs a small listener list each time).
    private Button? actionButton;
    private Image? actionImage;
    private Action? pressAction;
    private bool pressBound;
    private Collider? aimedCollider;
    private CustomObject? aimed;
    private Routine? typing;
    private FPPlayer? player;

    /// <summary>An objective was done, after it was counted and saved: the object, and the XP it earned (the last one ends the mission).</summary>
    public event Action<CustomObject, int>? ObjectiveDone;

    /// <summary>The lab computer was used too early: the computer, and how many chemicals are still missing.</summary>
    public event Action<CustomObject, int>? LabRefused;

    /// <summary>A save point has been written during this level run (a new game clears older picked flags first).</summary>
    internal bool SavedThisRun { get; set; }

    protected override void OnCreate()
    {
        instance = this;
        actionButton = CustomButton?.GetComponent<Button>();
        actionImage = CustomButton?.GetComponent<Image>();
        if (btn_OpenChestBox is { } open)
        {
            open.OnClick.RemoveListener(OnOpenChestBox);
            open.OnClick.AddListener(OnOpenChestBox);
            if (open.Transform.ChildCount > 0) txt_ChestPrice = open.Transform.GetChild(0).SceneObject.GetComponent<Label>();
        }
        GrantGold();
        foreach (var w in weapons)
            if (w.IsAlive()) LevelWeapon.InitStats(w!);
        // A continue restored before this controller existed hands its count over now.
        if (SaveSystem.TakeRestoredObjectives(World, SceneObject.Scene) is { } restored) ObtainedObjectives = restored;
    }

    protected override void OnStart()
    {
        if (missionStatement is not null) typing = StartRoutine(TypeText(missionStatement, FirstMission, SecondMission, 0.5f));
        player = FPPlayer.Current;
        if (player is not null) player.Died += OnPlayerDied;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (player is not null) player.Died -= OnPlayerDied;
    }

    // The game-over panel has the screen now: the mission text stops rather than typing on behind it.
    private void OnPlayerDied(FPPlayer _)
    {
        StopRoutine(typing);
        typing = null;
        if (missionStatement is null) return;
        missionStatement.Text = "";
        missionStatement.Prepare(null);
    }

    protected override void OnUpdate()
    {
        UpdateActionButton();
        if (FPPlayer.Current?.Input is { InPlay: true, Use: true }) PressByKey();
    }

    private void GrantGold()
    {
        // Straight to the store, sticking at the largest balance rather than wrapping.
        PlayerState.Of(World).Gold.AddUnclamped(gold);
    }

    private void UpdateActionButton()
    {
        if (CustomButton is null) return;
        if (InReach(hit))
        {
            if (!ReferenceEquals(hit.Collider, aimedCollider))
            {
                aimedCollider = hit.Collider;
                aimed = hit.Collider!.SceneObject.GetComponent<CustomObject>();
            }
            if (actionImage is not null) actionImage.Texture = aimed?.sprite;
            if (!CustomButton.ActiveSelf) CustomButton.SetActive(true);
            if (actionButton is not null && !pressBound)
            {
                actionButton.OnClick.AddListener(pressAction ??= OnPressCustomButton);
                pressBound = true;
            }
        }
        else
        {
            actionButton?.OnClick.RemoveAllListeners();
            pressBound = false;
            if (CustomButton.ActiveSelf) CustomButton.SetActive(false);
        }
    }

    // Whatever the look ray meets when the press lands, not what it met when the button was bound.
    private void OnPressCustomButton()
    {
        if (InReach(hit)) hit.Collider!.SceneObject.GetComponent<CustomObject>()?.Action();
    }

    private bool InReach(in RaycastHit met) =>
        met.Collider.IsAlive() && met.Collider!.CompareTag(CustomObjectTag) && met.Distance <= reach;

    // Desktop players have no touch screen: E does what a tap on the shown button would.
    private void PressByKey()
    {
        if (CustomButton is { ActiveInHierarchy: true })
            actionButton?.OnClick.Invoke();
        else if (btn_OpenChestBox is { } open && open.SceneObject.ActiveInHierarchy)
            open.OnClick.Invoke();
    }

    internal void ReportObjectiveDone(CustomObject done)
    {
        var xp = ObtainedObjectives >= TotalObjectives ? MissionXp.Award(MissionXp.ForMission()) : 0;
        Tell(ObjectiveDone, done, xp);
    }

    internal void ReportLabRefused(CustomObject computer, int missing) => Tell(LabRefused, computer, missing);

    // The objective is counted and saved already; a failing listener must not undo that or stop the others.
    private void Tell(Action<CustomObject, int>? listeners, CustomObject item, int value)
    {
        if (listeners is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try
            {
                listener(item, value);
            }
            catch (Exception e)
            {
                Log.Error($"{Name}: objective listener failed: {e.Message}");
            }
        }
    }

    public void RegisterChestBox(ChestBox box)
    {
        currentChestBox = box;
        if (txt_ChestPrice is not null)
            txt_ChestPrice.Text = "Open Mystery Box \n[cost: " + box.openPrice.ToString(CultureInfo.InvariantCulture) + "]";
        btn_OpenChestBox?.SceneObject.SetActive(true);
    }

    public void UnRegisterChestBox(ChestBox box)
    {
        currentChestBox = null;
        btn_OpenChestBox?.SceneObject.SetActive(false);
        if (txt_ChestPrice is not null) txt_ChestPrice.Text = "";
    }

    public void OnOpenChestBox()
    {
        Log.Info("onOpen");
        if (currentChestBox is null) return;
        Log.Info("havingBox");
        currentChestBox.OpenBox(ResponOnOpen);
        Analytics.LogEvent("LootBox Open");
    }

    public void ResponOnOpen() => btn_OpenChestBox?.SceneObject.SetActive(false);

    public void NotEnoughCash()
    {
        notCash?.SetActive(true);
        Invoke("DelayCash", 3f);
    }

    public void DelayCash() => notCash?.SetActive(false);

    public void InitCashInHand()
    {
        var cash = PlayerState.Of(World).Cash.Value;
        if (UIController.instance is { cashText: { } label }) label.Text = cash.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator TypeText(Label textComp, string message, string nextmessage, float timeOffset)
    {
        // Every wait made before the first letter, so typing on allocates nothing.
        var (letter, pause, end) = (new WaitForSeconds(timeOffset), new WaitForSeconds(2f), new WaitForSeconds(1f));
        var first = TypedSteps(message);
        var second = TypedSteps(nextmessage);
        textComp.Prepare([.. first, .. second]);
        for (var i = 0; i < message.Length; i++)
        {
            textComp.Text = NextStep(textComp.Text, message, first, i);
            yield return letter;
        }
        yield return pause;
        textComp.Text = "";
        for (var i = 0; i < nextmessage.Length; i++)
        {
            textComp.Text = NextStep(textComp.Text, nextmessage, second, i);
            yield return letter;
        }
        yield return end;
        textComp.Text = "";
        textComp.Prepare(null);
    }

    // Each message's typed texts are made once, so typing a letter makes no new text.
    private static readonly ConcurrentDictionary<string, string[]> Steps = new(StringComparer.Ordinal);

    private static string[] TypedSteps(string message) =>
        Steps.GetOrAdd(message, static m => [.. Enumerable.Range(1, m.Length).Select(n => m[..n])]);

    /// <summary>The label's text with letter <paramref name="i"/> added (the ready-made text while nothing else wrote to the label).</summary>
    private static string NextStep(string shown, string message, string[] steps, int i) =>
        shown == (i == 0 ? "" : steps[i - 1]) ? steps[i] : shown + message[i];

    public void DestroyTag()
    {
        if (SceneObject.FindWithTag("TextPos") is { } o) SceneObject.Destroy(o);
    }
}
