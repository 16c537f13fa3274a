using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Menu;

/// <summary>The profile screen: the player's name, the chosen icon shown large, and the level.</summary>
public sealed class UIProfile : Component
{
    public const string UnshownLettersNotice = "Some letters of this name cannot be shown on this computer.";

    public InputField? input_PlayerName;
    public Image? img_UserProfile;
    public Button? btn_Back;
    public Label? txt_userRank;
    public ItemProfileIcon[] itemProfile = [];

    /// <summary>The line under the name; it says so when no font here has some letter of the name.</summary>
    public Label? nameHint;
    public Color noticeColor = Color.Yellow;

    private string hintText = "";
    private Color hintColor;

    protected override void OnCreate()
    {
        btn_Back?.OnClick.AddListener(OnBack);
        input_PlayerName?.OnValueChanged.AddListener(_ => CheckNameLetters());
        if (nameHint is not null) (hintText, hintColor) = (nameHint.Text, nameHint.Color);
    }

    protected override void OnStart()
    {
        foreach (var icon in itemProfile) icon?.SetReady(this);
        Init();
    }

    /// <summary>Puts the stored name in the field's placeholder and the stored level in the rank label.</summary>
    public void Init()
    {
        if (GameConfiguration.HasKey(GameConfiguration.gamePlayerNameKey) && input_PlayerName?.Placeholder is { } placeholder)
            placeholder.Text = GameConfiguration.GetStringGameKeyValue(GameConfiguration.gamePlayerNameKey);
        if (txt_userRank is not null)
            txt_userRank.Text = PlayerState.Of(World).Level.Value.ToString();
        CheckNameLetters();
    }

    /// <summary>Shows the notice instead of the hint while the name shown (typed, else stored) has letters that cannot be drawn.</summary>
    public void CheckNameLetters()
    {
        if (nameHint is null) return;
        var typed = input_PlayerName?.Text ?? "";
        var name = typed.Length > 0 ? typed : input_PlayerName?.Placeholder?.Text ?? "";
        var measurer = World.GetSystem<UiSystem>()?.Measurer;
        var shown = measurer?.CanShow(name) ?? true;
        nameHint.Text = shown ? hintText : UnshownLettersNotice;
        nameHint.Color = shown ? hintColor : noticeColor;
    }

    /// <summary>The name field's edit ended: a non-empty name is stored, an empty one refused.</summary>
    public void OnNameChanged()
    {
        var name = input_PlayerName?.Text ?? "";
        if (name.Length > 0)
        {
            GameConfiguration.SetStringGameKeyValue(GameConfiguration.gamePlayerNameKey, name);
            SceneObject.FindObjectOfType<UITopBar>()?.Init();
            return;
        }
        // The field also ends its edit when it goes away (at quit, with its scene): nobody is left to tell then.
        if (!IsActiveAndEnabled || !UIManager.HasInstance || UIManager.Instance is not { } ui) return;
        ui.ShowPopup(UIPopupType.OneButtonPopup, "Message", "User Name can't be empty! Please enter your user name.",
            PopupButton.List(("OK", () =>
            {
                GameConfiguration.PlayButtonSound();
                UIManager.Instance?.DismissPopup();
            }
        )));
    }

    public void OnBack()
    {
        GameConfiguration.PlayButtonSound();
        SceneObject.FindObjectOfType<UITopBar>()?.Init();
        UIManager.Instance!.GoToScreen(UIScreenType.Main);
    }

    /// <summary>Makes icon <paramref name="index"/> the chosen one: shown large, stored, and the only one ticked.</summary>
    public void ChangeIcon(Texture2D? spr, int index)
    {
        if (img_UserProfile is not null) img_UserProfile.Texture = spr;
        GameConfiguration.SetIntegerGameKeyValue(GameConfiguration.userProfileIcon, index);
        foreach (var icon in itemProfile) icon?.tick?.SetActive(false);
        if (index >= 0 && index < itemProfile.Length) itemProfile[index]?.tick?.SetActive(true);
    }

    public Texture2D? GetProfileIcon(int index) =>
        index >= 0 && index < itemProfile.Length ? itemProfile[index]?.btnIcon?.TargetGraphic?.Texture : null;
}
