/*
 * Checks the arcs that show the direction of a blow. Around places an attacker at a bearing from
 * the camera, ApplyDamage delivers the blow from there, and after a session step the marker's
 * angles are compared with that bearing. Bearings are in degrees, 0 ahead and positive to the
 * right, and are compared through Apart because they wrap at 180.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;
using Outbreak.FirstPerson;
using Outbreak.Game.Level.Hud;

namespace Outbreak.Game.Tests.Level.Hud;

/// <summary>The marks round the crosshair that say where a blow came from.</summary>
public sealed class DamageMarkerTests
{
    private static DamageMarker Marker() => SceneObject.FindObjectOfType<DamageMarker>(includeInactive: true)!;

    /// <summary>
    /// Gives a point at the camera's height, turned from its flattened forward direction: 90
    /// degrees leaves only the right-hand part, -90 puts it on the left and 180 behind. The view
    /// must not point straight up or down, since the flattened vector would then have no length to
    /// normalize.
    /// </summary>
    private static Vector3 Around(Transform view, float degrees, float metres)
    {
        var f = view.Forward with { Y = 0f };
        var r = view.Right with { Y = 0f };
        var a = degrees * Mathf.Deg2Rad;
        return view.Position + (Vector3.Normalize(f) * MathF.Cos(a) + Vector3.Normalize(r) * MathF.Sin(a)) * metres;
    }

    // Degrees between two bearings, the short way round; the blow's jolt turns the view a little.
    private static float Apart(float a, float b)
    {
        // For -170 and 170 the plain difference is 340, which the next line folds to 20.
        var d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>
    /// Returns the first arc that has an angle, so it is meaningful only while a single arc is up;
    /// with none it throws instead of returning a misleading 0.
    /// </summary>
    private static float Angle(DamageMarker m)
    {
        for (var i = 0; i < m.arcs.Length; i++)
            if (m.AngleOf(i) is { } a) return a;
        throw new InvalidOperationException("no arc is up");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    [InlineData(20f)]
    public void A_blow_shows_an_arc_pointing_where_it_came_from_which_holds_on_that_spot_as_the_player_turns(float degrees)
    {
        using var level = new LevelHarness();
        var view = level.Player.CameraControl!.Transform;
        var source = Around(view, degrees, 1.2f);
        level.Player.ApplyDamage(10f, source);
        level.Session.Step();

        var marker = Marker();
        Assert.Equal(1, marker.Showing);
        var shown = Angle(marker);
        Assert.True(Apart(shown, degrees) < 3f, $"a blow from {degrees} degrees shows at {shown}");
        var arc = marker.arcs.First(a => a!.SceneObject.ActiveSelf)!;
        Assert.True(Apart(shown, arc.Rotation) < 3f, $"the mark is drawn turned {arc.Rotation}, not {shown}");
        // It stands on that side of the crosshair (up the screen is ahead).
        var at = arc.RectTransform!.AnchoredPosition;
        // Screen Y grows downwards, so it is negated: a mark straight above the crosshair gives 0
        // degrees and one to its right gives 90, the same scale as the bearings.
        var side = MathF.Atan2(at.X, -at.Y) * Mathf.Rad2Deg;
        Assert.True(Apart(side, shown) < 3f && at.Length() > 60f, $"the mark stands at {at}, {side} degrees round");

        // Facing the attacker puts its arc straight ahead.
        level.Player.CameraControl.LookAt(source with { Y = view.Position.Y });
        // The arc is recomputed from the stored source position on the step, so turning the camera
        // moves an arc that is already up.
        level.Session.Step();
        Assert.InRange(Angle(marker), -3f, 3f);

        // It fades and goes.
        var alpha = arc.Color.A;
        // Stops shortly before the arc's time is over, when it must be faint but still present;
        // the 0.4 s that follow carry it past the end.
        level.Session.RunFor(DamageMarker.ShowSeconds - 0.3f);
        Assert.True(arc.Color.A < alpha * 0.5f, "the arc has not faded");
        level.Session.RunFor(0.4f);
        Assert.Equal(0, marker.Showing);
        Assert.False(arc.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Blows_from_one_side_share_an_arc_blows_from_others_take_their_own_and_hunger_shows_none()
    {
        using var level = new LevelHarness();
        var view = level.Player.CameraControl!.Transform;
        var marker = Marker();

        // A blow from the player's own position, as hunger deals it, has no direction to point to.
        level.Player.ApplyDamage(5f, level.Player.Transform.Position);
        level.Session.Step();
        Assert.Equal(0, marker.Showing);

        level.Player.ApplyDamage(5f, Around(view, 60f, 1.2f));
        // Only 10 degrees from the blow before it, so it joins that arc, which then takes the
        // newer bearing: 70 is expected below, not 60.
        level.Player.ApplyDamage(5f, Around(view, 70f, 1.4f));
        level.Session.Step();
        Assert.Equal(1, marker.Showing);

        level.Player.ApplyDamage(5f, Around(view, -120f, 1.2f));
        // Across the wrap, 170 and -120 are 70 degrees apart, far enough for separate arcs.
        level.Player.ApplyDamage(5f, Around(view, 170f, 1.2f));
        level.Session.Step();
        Assert.Equal(3, marker.Showing);
        // AngleOf gives null for an idle arc and OfType drops it. Sorting makes the order
        // independent of which arc took which blow, so the list pairs with -120, 70 and 170.
        var angles = Enumerable.Range(0, marker.arcs.Length).Select(marker.AngleOf).OfType<float>().Order().ToArray();
        Assert.Equal(3, angles.Length);
        foreach (var (shown, meant) in angles.Zip([-120f, 70f, 170f])) Assert.True(Apart(shown, meant) < 3f, $"{shown} for {meant}");
    }
}
