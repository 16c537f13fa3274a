/*
 * Runs the store screen: it turns the catalogue into tabs and item panels once, then switches
 * between them. InitGameStore copies the templates, records the copies in two lists and selects
 * the second tab. A click goes through OnMainCategory and a call from code through GotoCategory;
 * both mark the tab, then show its panel by category name. The weapons category switches to the
 * arsenal screen instead. The template, container and button fields must be set before OnCreate
 * and OnStart read them.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Store;

/// <summary>
/// The store screen's controller: builds a tab per category and an item panel per category that has
/// items, once, when it first runs. Panels are found by category name, because a category without items
/// has a tab but no panel. "Guns" has no panel here and leads to the weapon store.
/// </summary>
public sealed class UIStore : Component
{
    /// <summary>
    /// Doubles as the tab's label and as the name that sends the player to the arsenal, so the
    /// catalogue entry has to use exactly this text.
    /// </summary>
    public const string WeaponsCategory = "Guns";

    public StoreCategory[] mainCategories = [];
    public CategoryItem? item_MainCategory;
    public UIStoreSubCategory? item_SubCategory;
    public ScrollRect? pnl_SubCategory;
    public RectTransform? parent_MainCategory;
    public RectTransform? parent_SubCategory;
    public Button? btn_Back;
    /// <summary>
    /// In catalogue order, so a tab's index here equals its entry's index in mainCategories.
    /// </summary>
    public List<CategoryItem> ref_mainCategories = [];
    /// <summary>
    /// Shorter than the tab list when a category has no items, so indexes differ: with "Guns",
    /// "Cash" and "Gold", the "Cash" tab is 1 but its panel is 0.
    /// </summary>
    public List<ScrollRect> ref_SubCategories = [];

    /// <summary>The tab last selected, -1 before the first selection.</summary>
    public int SelectedCategory { get; private set; } = -1;

    protected override void OnCreate() => btn_Back?.OnClick.AddListener(OnBack);

    protected override void OnStart() => InitGameStore();

    /// <summary>
    /// Appends to both lists without clearing them, so a second run would double the tabs and
    /// panels.
    /// </summary>
    internal void InitGameStore()
    {
        // All or nothing: one missing reference stops the build before any tab is made.
        if (item_MainCategory is null || item_SubCategory is null || pnl_SubCategory is null || parent_MainCategory is null || parent_SubCategory is null)
        {
            Log.Error("UIStore: templates or containers are missing; the store stays empty");
            return;
        }
        foreach (var entry in mainCategories)
        {
            var tab = StoreTemplates.Copy(item_MainCategory, parent_MainCategory.Transform, "Tab_" + entry.category);
            ref_mainCategories.Add(tab);
            tab.spr_Selected = entry.sprSelected;
            tab.spr_UnSelected = entry.sprUnSelected;
            tab.InitCategory(entry.sprUnSelected, entry.category);
            tab.onCategory += OnMainCategory;

            if (!entry.haveSubCategories || entry.subCategories.Length == 0) continue;

            var panel = StoreTemplates.Copy(pnl_SubCategory, parent_SubCategory.Transform, entry.category);
            ref_SubCategories.Add(panel);
            // Tiles belong under the scrolling content; the panel itself stands in when it has
            // none.
            var content = panel.Content?.Transform ?? panel.Transform;
            foreach (var item in entry.subCategories)
            {
                StoreTemplates.Copy(item_SubCategory, content, "Item_" + item.itemName).InitItem(entry.category, entry.sprCategoryIcon, item);
            }
        }

        // The store opens on the second tab, the first currency one.
        if (ref_mainCategories.Count < 2)
        {
            Log.Error("UIStore: the catalogue needs at least two categories; none selected");
            return;
        }
        SelectedCategory = 1;
        SwitchBetweenMainCategoriesItems(ref_mainCategories[1]);
        SwitchBetweenSubCategoriesItems(ref_mainCategories[1].GetCategory());
    }

    /// <summary>Selects a tab and shows its content. Plays no sound; only "Guns" changes the screen.</summary>
    public void GotoCategory(int index)
    {
        // Rejects a bad index before anything changes, so the current selection stays as it was.
        if (index < 0 || index >= ref_mainCategories.Count)
        {
            Log.Error("UIStore: no category tab " + index + " (the store has " + ref_mainCategories.Count + ")");
            return;
        }
        SelectedCategory = index;
        var tab = ref_mainCategories[index];
        SwitchBetweenMainCategoriesItems(tab);
        SwitchBetweenSubCategoriesItems(tab.GetCategory());
    }

    internal void OnMainCategory(CategoryItem tab)
    {
        GameConfiguration.PlayButtonSound();
        var manager = UIManager.Instance!;
        // Returns to the store first, since a tab can be clicked while another screen is active.
        // For "Guns" the later switch then goes on to the arsenal.
        if (manager.GetActiveScreenType() != UIScreenType.Store) manager.GoToScreen(UIScreenType.Store);
        SelectedCategory = ref_mainCategories.IndexOf(tab);
        SwitchBetweenMainCategoriesItems(tab);
        SwitchBetweenSubCategoriesItems(tab.GetCategory());
    }

    internal void SwitchBetweenMainCategoriesItems(CategoryItem tab)
    {
        // Resets every tab before marking one, so the previous selection need not be known.
        foreach (var t in ref_mainCategories)
            if (t.Background is { } image) image.Texture = t.spr_UnSelected;
        if (tab.Background is { } selected) selected.Texture = tab.spr_Selected;
    }

    internal void SwitchBetweenSubCategoriesItems(string name)
    {
        // Done before the "Guns" check, so no item panel stays active behind the arsenal.
        foreach (var panel in ref_SubCategories) panel.SceneObject.SetActive(false);
        if (name == WeaponsCategory)
        {
            var manager = UIManager.Instance!;
            if (manager.GetActiveScreenType() != UIScreenType.Arsenal) manager.GoToScreen(UIScreenType.Arsenal);
            return;
        }
        if (ref_SubCategories.Count == 0) return;
        ref_SubCategories[GetIndexOfCategory(name)].SceneObject.SetActive(true);
    }

    /// <summary>Position of the panel whose tiles carry <paramref name="name"/>; 0 when none does.</summary>
    internal int GetIndexOfCategory(string name)
    {
        for (var i = 0; i < ref_SubCategories.Count; i++)
        {
            var content = ref_SubCategories[i].Content?.Transform ?? ref_SubCategories[i].Transform;
            // An empty panel has no tile to tell its category by, so it is passed over.
            if (content.ChildCount == 0) continue;
            var tile = content.GetChild(0).SceneObject.GetComponent<UIStoreSubCategory>();
            if (tile is not null && tile.GetCategory() == name) return i;
        }
        return 0;
    }

    internal void OnBack()
    {
        GameConfiguration.PlayButtonSound();
        UIManager.Instance!.GoToScreen(UIScreenType.Main);
    }
}
