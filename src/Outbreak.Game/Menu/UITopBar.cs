using System.Collections;
using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Timing;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Store;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Menu;

/// <summary>
/// The bar across the top of the menu: name, level with its progress bar, cash and gold. Refreshing it
/// (<see cref="Init"/>) is also where the player levels up once the stored XP fills the level. The bar is
/// bound to the player's state: the balances follow every change of cash and gold with a count-up, whoever
/// makes it, and level and progress every change of level and XP. Escape (or the gamepad's B) is the bar's
/// back: on an open popup it is the popup's cancel button.
/// </summary>
public sealed class UITopBar : Component
{
    public Button? btn_UserProfile;
    public Button? btn_Cash;
    public Button? btn_Gold;
    public Image? img_LevelBar;
    public Image? img_ProfilePic;
    public Label? txt_UserLevelValue;
    public Label? txt_UserName;
    public Label? txt_UserCashInHand;
    public Label? txt_UserGoldInHand;
    public int levelOffSet = 30;
    public float offset = 0.3f;
    public float tempValue;
    public int currentValue;
    public int targetValue;
    public Label? txtComponent;
    public bool isAnimating;
    public float t;

    /// <summary>XP every level-up restarts at.</summary>
    public const int XpAfterLevelUp = 5;

    // Count-ups of the balance labels, at most one per label; each ends on the stored value.
    private readonly List<BalanceCount> balanceCounts = [];

    private sealed class BalanceCount(Label label, int from, int to)
    {
        public readonly Label Label = label;
        public int From = from;
        public int To = to;
        public float T;
    }

    private UIMain? main;
    private PlayerState? state;
    private bool levelling;

    protected override void OnCreate()
    {
        btn_Cash?.OnClick.AddListener(() => OnStore(1));
        btn_Gold?.OnClick.AddListener(() => OnStore(2));
        btn_UserProfile?.OnClick.AddListener(OnProfile);
        state = PlayerState.Of(World);
        state.Cash.Changed += OnCashChanged;
        state.Gold.Changed += OnGoldChanged;
        state.Xp.Changed += OnProgressChanged;
        state.Level.Changed += OnProgressChanged;
    }

    // The player's state outlives the menu scene; a bar left subscribed would be called from the level.
    protected override void OnDestroy()
    {
        if (state is null) return;
        state.Cash.Changed -= OnCashChanged;
        state.Gold.Changed -= OnGoldChanged;
        state.Xp.Changed -= OnProgressChanged;
        state.Level.Changed -= OnProgressChanged;
        state = null;
    }

    private PlayerState Player => state ??= PlayerState.Of(World);

    protected override void OnStart() => Init();

    /// <summary>Shows name, level, progress and balances, levelling up while the stored XP fills the level.</summary>
    public void Init()
    {
        if (GameConfiguration.HasKey(GameConfiguration.gamePlayerNameKey) && txt_UserName is not null)
            txt_UserName.Text = GameConfiguration.GetStringGameKeyValue(GameConfiguration.gamePlayerNameKey);
        ShowBalance(txt_UserCashInHand, Player.Cash.Value);
        ShowBalance(txt_UserGoldInHand, Player.Gold.Value);
        ShowLevel();
    }

    /// <summary>The level and its progress bar; a full level rises by one and XP restarts at 5.</summary>
    private void ShowLevel()
    {
        var step = levelOffSet;
        if (step < 1)
        {
            Log.Info("UITopBar: levelOffSet " + levelOffSet + " is below 1; using 1");
            step = 1;
        }
        var xpValue = Player.Xp;
        var levelValue = Player.Level;
        // The level-up's own writes come back as changes; this loop already shows them.
        levelling = true;
        try
        {
            // Each level-up sets XP to 5 and raises the level, so this ends once level × step exceeds 5.
            while (true)
            {
                var level = levelValue.Value;
                var xp = xpValue.Value;
                if (txt_UserLevelValue is not null) txt_UserLevelValue.Text = level.ToString();
                var fill = xp / ((float)level * step);
                if (!(fill >= 1f))
                {
                    // 0 XP at level 0 has no share; an empty bar says it best.
                    if (img_LevelBar is not null) img_LevelBar.FillAmount = float.IsNaN(fill) ? 0f : fill;
                    return;
                }
                xpValue.Value = XpAfterLevelUp;
                levelValue.Value = GameConfiguration.SaturatingAdd(level, 1);
            }
        }
        finally
        {
            levelling = false;
        }
    }

    private void OnProgressChanged(int before, int after)
    {
        if (!levelling) ShowLevel();
    }

    // A refresh shows the stored value at once; a count-up still running would pull the label back.
    private void ShowBalance(Label? label, int value)
    {
        if (label is null) return;
        balanceCounts.RemoveAll(c => ReferenceEquals(c.Label, label));
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private BalanceCount? CountOf(Label label) => balanceCounts.Find(c => ReferenceEquals(c.Label, label));

    private void OnCashChanged(int before, int after) => CountTo(txt_UserCashInHand, after);

    private void OnGoldChanged(int before, int after) => CountTo(txt_UserGoldInHand, after);

    private void CountTo(Label? label, int value)
    {
        if (label is null || label.IsDestroyed) return;
        // The stored balance takes the label back from a count-up of UpdateValue (the X shortcut's holds 1000).
        if (isAnimating && ReferenceEquals(txtComponent, label)) isAnimating = false;
        var shown = int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : value;
        if (CountOf(label) is { } running)
        {
            running.From = shown;
            running.To = value;
            running.T = 0f;
        }
        else
        {
            balanceCounts.Add(new BalanceCount(label, shown, value));
        }
    }

    private void StepBalanceCounts()
    {
        for (var i = balanceCounts.Count - 1; i >= 0; i--)
        {
            var c = balanceCounts[i];
            c.T = offset > 0f ? c.T + Time.DeltaTime / offset : 1f;
            var shown = (int)(c.From + ((long)c.To - c.From) * (double)Mathf.Clamp01(c.T));
            if (!c.Label.IsDestroyed) c.Label.Text = shown.ToString(CultureInfo.InvariantCulture);
            if (c.T >= 1f) balanceCounts.RemoveAt(i);
        }
    }

    public void OnStore(int index)
    {
        GameConfiguration.PlayButtonSound();
        var manager = UIManager.Instance!;
        var wasStore = manager.GetActiveScreenType() == UIScreenType.Store;
        SceneObject.FindObjectOfType<UIStore>()?.GotoCategory(index);
        if (!wasStore) manager.GoToScreen(UIScreenType.Store);
    }

    public void OnProfile()
    {
        GameConfiguration.PlayButtonSound();
        SceneObject.FindObjectOfType<UIProfile>()?.Init();
        UIManager.Instance!.GoToScreen(UIScreenType.UserProfile);
    }

    public void OnBack()
    {
        var manager = UIManager.Instance!;
        if (manager.GetActiveScreenType() != UIScreenType.Main)
        {
            manager.GoBack();
            return;
        }
        manager.ShowPopup(UIPopupType.TwoButtonPopup, "Message", "Are you sure! \n You want to quit from game?",
            PopupButton.List(("Yes", OnYes), ("No", OnNo)));
    }

    public void OnYes()
    {
        UIManager.Instance!.DismissPopup();
        App.Quit();
    }

    public void OnNo() => UIManager.Instance!.DismissPopup();

    /// <summary>Rolls <paramref name="txtCom"/> from one number to another over <see cref="offset"/> seconds.</summary>
    public void UpdateValue(int curVal, int tarVal, Label txtCom)
    {
        balanceCounts.RemoveAll(c => ReferenceEquals(c.Label, txtCom));
        txtComponent = txtCom;
        currentValue = curVal;
        targetValue = tarVal;
        t = 0f;
        isAnimating = true;
    }

    /// <summary>Only sets the start and end values; the text is not used.</summary>
    public void UpdateValue(int curVal, int tarVal, string val)
    {
        currentValue = curVal;
        targetValue = tarVal;
    }

    /// <summary>Waits, then ends the count-up and every routine of the bar.</summary>
    public IEnumerator WaitBeforeSetBool(float t)
    {
        yield return new WaitForSeconds(t);
        isAnimating = false;
        StopAllRoutines();
    }

    public bool IsApproximately(int a, int b, float tolerance) => MathF.Abs(a - (float)b) < tolerance;

    protected override void OnUpdate()
    {
        // Keys go to a name being typed (Escape ends that edit) or a key being bound, not to the bar.
        var typing = World.GetSystem<UiSystem>()?.IsTakingKeys == true;
        if (!typing && BackPressed()) OnBackKey();
        // Developer shortcut: X adds some XP and shows a count-up.
        if (!typing && Input.GetKeyDown(Key.X))
        {
            Player.Xp.Add(Rng.Range(3, 13));
            if (txt_UserCashInHand is not null) UpdateValue(300, 1000, txt_UserCashInHand);
            Init();
        }
        StepBalanceCounts();
        if (!isAnimating) return;
        t += Time.DeltaTime / offset;
        tempValue = (int)(currentValue + (targetValue - currentValue) * Mathf.Clamp01(t));
        if (txtComponent is not null) txtComponent.Text = ((int)tempValue).ToString();
    }

    private bool BackPressed() =>
        Input.GetKeyDown(Key.Escape) || World.Input.WasGamepadPressed(GamepadButton.East);

    /// <summary>
    /// One step back: an open popup takes it as its cancel button; a panel of the main screen closes;
    /// otherwise it is the bar's back button (the quit question on the main screen). Nothing while the
    /// level is loading.
    /// </summary>
    public void OnBackKey()
    {
        if (UIManager.Instance is not { } manager) return;
        if (manager.Popup is { IsOpen: true } popup)
        {
            popup.Cancel();
            return;
        }
        main = main.IsAlive() ? main : SceneObject.FindObjectOfType<UIMain>(includeInactive: true);
        if (manager.GetActiveScreenType() == UIScreenType.Main && main is not null)
        {
            if (main.IsLoading) return;
            if (main.ClosePanel()) return;
        }
        OnBack();
    }
}
