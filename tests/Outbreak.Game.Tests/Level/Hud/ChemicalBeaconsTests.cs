using System.Numerics;
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;
using static Outbreak.Game.Tests.Level.UiOverlaps;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>Where the chemicals' beacons stand on the real level's HUD, and how they give way to what the player aims at.</summary>
public sealed class ChemicalBeaconsTests
{
    public static TheoryData<int, int> Windows => new() { { 640, 360 }, { 1280, 720 }, { 1920, 1080 } };

    private static HeadlessSession Level(int width, int height)
    {
        var session = new HeadlessSession(GameScenes.Register, new HeadlessSessionOptions { WindowSize = new Vector2(width, height) });
        session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, 1);
        session.Prefs.SetString(GameConfiguration.ManualShootKey, "YES");
        session.Load(GameScenes.Level);
        SceneObject.FindObjectOfType<VideoPlayerScript>()!.OnClickSkipBtn();
        session.RunFor(0.2f);
        return session;
    }

    private static ChemicalBeacons Beacons => SceneObject.FindObjectOfType<ChemicalBeacons>()!;

    /// <summary>Moves chemical <paramref name="i"/> along the view so its beacon would stand with its foot at <paramref name="screen"/>.</summary>
    private static void PutBeaconAt(HeadlessSession session, int i, Vector2 screen, float metres)
    {
        var beacons = Beacons;
        var ray = Camera.Main!.ScreenPointToRay(screen, session.World.Input.WindowSize);
        beacons.chemicals[i]!.Transform.Position = ray.Origin + ray.Direction * metres - new Vector3(0f, beacons.height, 0f);
    }

    /// <summary>What the beacons on show draw (tag, diamond, column), each a piece for the overlap finder.</summary>
    private static List<UiOverlaps.Piece> BeaconPieces(HeadlessSession session)
    {
        var pieces = new List<UiOverlaps.Piece>();
        foreach (var marker in Beacons.markers)
        {
            if (marker is null || !marker.SceneObject.ActiveInHierarchy) continue;
            foreach (var image in marker.SceneObject.GetComponentsInChildren<Image>())
                pieces.Add(new UiOverlaps.Piece("beacon " + marker.Name + "/" + image.Name, image.RectTransform!.GetScreenRect()));
        }
        return pieces;
    }

    private static CanvasGroup Group(int i) => Beacons.groups[i]!;

    [Theory]
    [MemberData(nameof(Windows))]
    public void Beacons_stand_clear_of_every_HUD_piece_and_of_each_other_wherever_their_chemicals_are_on_screen(int width, int height)
    {
        using var session = Level(width, height);
        // The busiest HUD there is: the longest mission text, the chest's button and the cash notice at once.
        var game = GameController.instance!;
        game.missionStatement!.Text = GameController.SecondMission;
        game.RegisterChestBox(SceneObject.FindObjectOfType<ChestBox>()!);
        game.notCash!.SetActive(true);
        var window = session.World.Input.WindowSize;
        for (var gx = 0; gx <= 8; gx++)
            for (var gy = 0; gy <= 4; gy++)
            {
                // The second chemical behind the first, both wanting the same spot.
                var at = new Vector2(window.X * (0.02f + 0.96f * gx / 8f), window.Y * (0.04f + 0.92f * gy / 4f));
                PutBeaconAt(session, 0, at, 120f);
                PutBeaconAt(session, 1, at, 160f);
                session.Step(2);
                var pieces = BeaconPieces(session);
                var where = $"beacons wanted at {at} in {window}";
                // Shown, though perhaps faded: one may have had to make way onto the crosshair.
                Assert.True(Beacons.DistanceShown(0) is not null && Beacons.DistanceShown(1) is not null, where + ": not shown");
                foreach (var piece in pieces)
                    Assert.True(piece.Rect.Left >= -0.5f && piece.Rect.Top >= -0.5f && piece.Rect.Right <= window.X + 0.5f && piece.Rect.Bottom <= window.Y + 0.5f,
                        $"{where}: {piece.Path} {piece.Rect} leaves the window");
                // A beacon may pass over the crosshair: it fades there instead.
                var found = UiOverlaps.Find(session.World, pieces, "HUD").Where(f => f.Contains("beacon", StringComparison.Ordinal) && !f.Contains("Crosshair", StringComparison.Ordinal));
                Assert.True(!found.Any(), where + ":\n" + string.Join("\n", found));
            }
    }

    [Fact]
    public void A_beacon_fades_over_the_crosshair_and_over_an_enemy_and_comes_back_clear_of_them()
    {
        using var session = Level(1280, 720);
        var window = session.World.Input.WindowSize;
        var middle = window / 2f;
        foreach (var z in ZombieAI.All.ToArray()) z.SceneObject.SetActive(false);

        // The tag's place on the marker, from a beacon standing in the open.
        var open = new Vector2(window.X * 0.3f, window.Y * 0.6f);
        PutBeaconAt(session, 0, open, 150f);
        session.RunFor(0.5f);
        Assert.True(Group(0).Alpha > 0.99f);
        var marker = Beacons.markers[0]!.GetScreenRect();
        var tag = session.Find("Beacon1")!.Transform.Find("Tag")!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var tagFromFoot = tag - new Vector2(marker.Center.X, marker.Bottom);

        PutBeaconAt(session, 0, middle - tagFromFoot, 150f);
        session.RunFor(0.5f);
        Assert.True(Group(0).Alpha < 0.5f, $"over the crosshair the beacon reads {Group(0).Alpha}");
        PutBeaconAt(session, 0, open, 150f);
        session.RunFor(0.5f);
        Assert.True(Group(0).Alpha > 0.99f);

        // A zombie 20 m off in the open, standing still, its body where the tag is.
        var zombie = SceneObject.FindObjectOfType<ZombieAI>(includeInactive: true)!;
        zombie.SceneObject.SetActive(true);
        zombie.Enabled = false;
        var ray = Camera.Main!.ScreenPointToRay(tag, window);
        var body = ray.Origin + ray.Direction * 20f;
        zombie.Transform.Position = body - new Vector3(0f, 0.9f * (zombie.Model?.Scale ?? 1f), 0f);
        session.RunFor(0.5f);
        Assert.True(Group(0).Alpha < 0.5f, $"over the zombie the beacon reads {Group(0).Alpha}");
        zombie.Transform.Position = body + Camera.Main.Transform.Forward * -40f;
        session.RunFor(0.5f);
        Assert.True(Group(0).Alpha > 0.99f);
    }
}
