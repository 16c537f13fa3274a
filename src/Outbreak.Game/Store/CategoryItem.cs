using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Store;

/// <summary>A category tab of the store or the weapon store; whoever builds it listens to <see cref="onCategory"/>.</summary>
public sealed class CategoryItem : Component
{
    public Action<CategoryItem>? onCategory;
    public Button? btn_Category;
    public Texture2D? spr_Selected;
    public Texture2D? spr_UnSelected;
    public Label? txt_CategoryName;
    public string category = "";

    protected override void OnCreate() => btn_Category?.OnClick.AddListener(OnCategoryClick);

    /// <summary>Shows <paramref name="background"/> on the tab's button and the name on its label.</summary>
    public void InitCategory(Texture2D? background, string categoryName)
    {
        if (btn_Category?.TargetGraphic is { } image) image.Texture = background;
        if (txt_CategoryName is not null) txt_CategoryName.Text = categoryName;
        category = categoryName;
    }

    public string GetCategory() => category;

    /// <summary>The tab's image, which shows its background and takes its tint.</summary>
    internal Image? Background => btn_Category?.TargetGraphic;

    public void OnCategoryClick() => onCategory?.Invoke(this);
}
