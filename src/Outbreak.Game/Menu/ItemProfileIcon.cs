using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;


namespace Outbreak.Game.Menu;

/// <summary>
/// One selectable profile icon: a button whose picture is the icon, with the selection tick as its first
/// child. It starts disabled; its screen enables it, so its first run knows the screen.
/// </summary>
public sealed class ItemProfileIcon : Component
{
    public int index;
    public Button? btnIcon;
    public SceneObject? tick;
    public UIProfile? uiProfile;

    protected override void OnCreate()
    {
        btnIcon = GetComponent<Button>();
        tick = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        btnIcon?.OnClick.AddListener(OnIcon);
    }

    public void SetReady(UIProfile pro)
    {
        uiProfile = pro;
        Enabled = true;
    }

    protected override void OnStart()
    {
        if (index == GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.userProfileIcon))
            uiProfile?.ChangeIcon(Picture, index);
    }

    public void OnIcon()
    {
        GameConfiguration.PlayButtonSound();
        uiProfile?.ChangeIcon(Picture, index);
    }

    private Texture2D? Picture => btnIcon?.TargetGraphic?.Texture;
}
