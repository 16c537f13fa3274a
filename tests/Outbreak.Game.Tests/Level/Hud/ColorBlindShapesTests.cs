using Outbreak.Engine.Core;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Art;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Level.Props;
using Outbreak.Game.Options;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>The colour-blind option in the level: the chemicals and the hit marks then differ by shape, not only by colour.</summary>
public sealed class ColorBlindShapesTests
{
    private static Image Head(int chemical) => Shapes.beaconHeads[chemical - 1]!;

    private static ColorBlindShapes Shapes => SceneObject.FindObjectOfType<ColorBlindShapes>()!;

    // The minimap and the marks are hidden until they show.
    private static Image MapMark(int chemical) => Shapes.mapMarks[chemical - 1]!;

    private static Image HeadMark => Shapes.hitMarks!.headMark!;

    private static CustomObject Chemical(int id) => SceneObject.Find("Chemical" + id)!.GetComponent<CustomObject>()!;

    private static bool SymbolShown(int id) => SceneObject.Find("Chemical" + id)!.Transform.Find(ChemicalProp.SymbolName)!.SceneObject.ActiveSelf;

    [Fact]
    public void Turned_on_in_play_every_chemical_and_the_head_mark_take_a_shape_of_their_own_and_turned_off_they_are_as_before()
    {
        using var level = new LevelHarness();
        var ids = new[] { 1, 2, 3, 4 };
        Assert.All(ids, id => Assert.Equal(("Beacon" + id, "MapChemical" + id), (Head(id).Transform.Parent!.SceneObject.Name, MapMark(id).Name)));
        var plain = (Head(1).Texture, MapMark(1).Texture, HeadMark.Texture);
        var icons = ids.Select(id => Chemical(id).sprite).ToArray();
        Assert.All(ids, id => Assert.False(SymbolShown(id)));

        GameOptions.SetColorBlind(true);
        // Four different pictures where there was one, and another head mark than the body's and the kill's.
        Assert.Equal(4, ids.Select(id => Head(id).Texture).Distinct().Count());
        Assert.Equal(ids.Select(id => Head(id).Texture), ids.Select(id => MapMark(id).Texture));
        Assert.DoesNotContain(plain.Item1, ids.Select(id => Head(id).Texture));
        Assert.All(ids, id => Assert.NotEqual(icons[id - 1], Chemical(id).sprite));
        Assert.All(ids, id => Assert.True(SymbolShown(id)));
        var head = HeadMark.Texture;
        Assert.Equal(FeelArt.HitHeadShaped, head);
        Assert.Equal(4, new[] { head, FeelArt.HitBody, FeelArt.HitKill, plain.Item3 }.Distinct().Count());
        // The mark shows when a head shot lands.
        level.Session.Step();
        var marker = SceneObject.FindObjectOfType<HitMarker>()!;
        marker.Show(HitKind.Head);
        Assert.True(HeadMark.SceneObject.ActiveInHierarchy);

        GameOptions.SetColorBlind(false);
        Assert.Equal(plain, (Head(1).Texture, MapMark(1).Texture, HeadMark.Texture));
        Assert.Equal(icons, ids.Select(id => Chemical(id).sprite));
        Assert.All(ids, id => Assert.False(SymbolShown(id)));
    }
}
