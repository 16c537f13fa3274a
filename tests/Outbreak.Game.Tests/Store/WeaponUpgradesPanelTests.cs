/*
 * Runs a WeaponUpgradesPanel in a one-object scene and counts the marks it places under its parent
 * row. The scene's build function hands the row out through a captured variable, so the test can
 * look at it after the load and one step.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.Game.Store;


namespace Outbreak.Game.Tests.Store;

public sealed class WeaponUpgradesPanelTests
{
    [Fact]
    public void The_panel_places_one_mark_more_than_its_count_when_it_first_runs()
    {
        RectTransform? row = null;
        using var session = new HeadlessSession(scenes => scenes.Register(1, "Panel", () =>
        {
            var canvas = UiFactory.CreateCanvas();
            row = canvas.CreateChild("Row");
            var mark = canvas.CreateChild("Mark");
            // The template is hidden, so the check that each mark in the row is active proves that
            // the panel switches its copies on.
            mark.SceneObject.SetActive(false);
            var panel = new SceneObject("Upgrades").AddComponent<WeaponUpgradesPanel>();
            panel.pnl_ParentObj = row;
            panel.upgradeItem = mark.SceneObject;
        }));
        session.Load(1);
        session.Step();
        Assert.Equal(WeaponUpgradesPanel.DefaultCount + 1, row!.Transform.ChildCount);
        Assert.All(row.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
    }
}
