using Outbreak.Engine.Core;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Menu;

/// <summary>Keeps a small picture (the top bar's) showing whatever the profile screen shows large.</summary>
public sealed class ProfilePicture : Component
{
    public Image? source;
    private Image? target;

    protected override void OnCreate() => target = GetComponent<Image>();

    protected override void OnUpdate()
    {
        if (source is null || target is null || source.Texture is null) return;
        if (!ReferenceEquals(target.Texture, source.Texture)) target.Texture = source.Texture;
    }
}
