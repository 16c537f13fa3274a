/*
 * Builds the lab in the middle of the city, centred on the origin. Lab sorts its visible surfaces
 * into four meshes, lit and glowing for outside and inside, with LabFront adding the outer panels
 * and Terminal the desk and monitors. Colliders are made separately by the local function Wall, so
 * a change to a wall's size has to reach both. The finished outer meshes go to the central chunk's
 * extras, while the inner ones go to interiors with the boxes they can be seen from. Lamps, the
 * building's bounds and the view-blocking walls follow, and last the two transforms handed back to
 * the caller.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Game.Art;
using static Outbreak.Game.Level.City.CityPlan;
using static Outbreak.Game.Level.City.LabPlan;

namespace Outbreak.Game.Level.City;

/// <summary>The lab: its walls and door, the room's fixtures and lights, and the light of its windows.</summary>
internal sealed partial class CityWorks
{
    /// <summary>
    /// Returns the lab's root object. computerSpot is a place on the floor in front of the desk,
    /// and terminal, its child, marks the middle of the screen. Sizes and positions come from
    /// plan.Lab, measured from the room's centre and, for heights, from the floor at K.
    /// </summary>
    private SceneObject Lab(out Transform computerSpot, out Transform terminal)
    {
        var lab = new SceneObject("Lab", root.Transform);
        var shell = new CityMesh();
        var glow = new CityMesh();
        // What is inside shows only to an eye in the room or in front of the door.
        var inside = new CityMesh();
        var insideGlow = new CityMesh();
        float x0 = -plan.Lab.HalfWidth, x1 = plan.Lab.HalfWidth, z0 = -plan.Lab.HalfDepth, z1 = plan.Lab.HalfDepth, h = plan.Lab.Height, door = plan.Lab.DoorHalfWidth, doorH = plan.Lab.DoorHeight;
        var t = plan.Lab.WallThickness;
        var y0 = K;
        var top = y0 + h;
        var inner = new Color(0.78f, 0.84f, 0.82f);

        // Adds an invisible box collider from two corners on the ground and two heights; the first
        // corner must hold the smaller values or the size turns negative. The fixtures use it as
        // well as the walls.
        void Wall(string name, float ax0, float az0, float ax1, float az1, float yb, float yt)
        {
            var o = new SceneObject(name, lab.Transform) { Layer = CityBuilder.Layer };
            o.Transform.LocalPosition = new Vector3((ax0 + ax1) / 2f, (yb + yt) / 2f, (az0 + az1) / 2f);
            o.AddComponent<BoxCollider>().Size = new Vector3(ax1 - ax0, yt - yb, az1 - az0);
        }

        // Outer fronts: panels and frosted windows, the door cut into the south wall.
        LabFront(shell, glow, new Vector3(x1, y0, z0), -Vector3.UnitX, x1 - x0, h, 0f);
        LabFront(shell, glow, new Vector3(x1, y0, z1), -Vector3.UnitZ, z1 - z0, h, 0f);
        LabFront(shell, glow, new Vector3(x0, y0, z0), Vector3.UnitZ, z1 - z0, h, 0f);
        LabFront(shell, glow, new Vector3(x0, y0, z1), Vector3.UnitX, -door - x0, h, 0f);
        // The last argument is the distance from the south wall's west corner, so the panels carry
        // on across the doorway as if the wall were one piece. With x0 at -8 and a door half-width
        // of 1.2 it is 9.2.
        LabFront(shell, glow, new Vector3(door, y0, z1), Vector3.UnitX, x1 - door, h, door - x0);
        shell.TiledFace(new Vector3(-door, y0 + doorH, z1), Vector3.UnitX, Vector3.UnitY, 2f * door, h - doorH, CityArt.Concrete, 2.6f, 4.2f, new Color(0.82f, 0.86f, 0.86f));
        // Inside faces and the door's reveal.
        inside.TiledFace(new Vector3(x0 + t, y0, z0 + t), Vector3.UnitX, Vector3.UnitY, x1 - x0 - 2f * t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(x1 - t, y0, z0 + t), Vector3.UnitZ, Vector3.UnitY, z1 - z0 - 2f * t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(x0 + t, y0, z1 - t), -Vector3.UnitZ, Vector3.UnitY, z1 - z0 - 2f * t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(x1 - t, y0, z1 - t), -Vector3.UnitX, Vector3.UnitY, x1 - t - door, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(-door, y0, z1 - t), -Vector3.UnitX, Vector3.UnitY, -door - x0 - t, h, CityArt.Concrete, 4f, 3.5f, inner);
        inside.TiledFace(new Vector3(door, y0 + doorH, z1 - t), -Vector3.UnitX, Vector3.UnitY, 2f * door, h - doorH, CityArt.Concrete, 2.6f, 4.2f, inner);
        // The sides and underside of the doorway belong to the shell, as does its strip of floor,
        // because they can be seen from outside when the room itself isn't shown.
        shell.Face(new Vector3(-door, y0, z1), -Vector3.UnitZ, Vector3.UnitY, t, doorH, CityArt.Concrete, 0, 0, 0.15f, 1f, inner);
        shell.Face(new Vector3(door, y0, z1 - t), Vector3.UnitZ, Vector3.UnitY, t, doorH, CityArt.Concrete, 0, 0, 0.15f, 1f, inner);
        shell.Face(new Vector3(-door, y0 + doorH, z1 - t), Vector3.UnitX, Vector3.UnitZ, 2f * door, t, CityArt.Concrete, 0, 0, 1f, 0.15f, inner);
        // The floor sits a centimetre over the plaza's paving, which runs on under the walls.
        var floor = new Color(0.55f, 0.62f, 0.6f);
        inside.TiledFace(new Vector3(x0 + t, y0 + 0.01f, z1 - t), Vector3.UnitX, -Vector3.UnitZ, x1 - x0 - 2f * t, z1 - z0 - 2f * t, CityArt.Concrete, 4f, 4f, floor);
        shell.TiledFace(new Vector3(-door, y0 + 0.01f, z1), Vector3.UnitX, -Vector3.UnitZ, 2f * door, t, CityArt.Concrete, 4f, 4f, floor);
        // The ceiling hangs one thickness below the roof and faces down; the LabRoof collider
        // fills exactly the space between the two.
        inside.TiledFace(new Vector3(x0 + t, top - t, z0 + t), Vector3.UnitX, Vector3.UnitZ, x1 - x0 - 2f * t, z1 - z0 - 2f * t, CityArt.Concrete, 4f, 4f, new Color(0.5f, 0.52f, 0.52f));
        shell.TiledFace(new Vector3(x0, top, z1), Vector3.UnitX, -Vector3.UnitZ, x1 - x0, z1 - z0, CityArt.Roof, 8f, 8f, Color.White);
        shell.Box(new Vector3(0f, top + 0.35f, z0 + 0.15f), new Vector3(x1 - x0, 0.7f, 0.3f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(0f, top + 0.35f, z1 - 0.15f), new Vector3(x1 - x0, 0.7f, 0.3f), CityArt.Concrete, inner, 8f);
        // The east and west rims are 0.6 m shorter, twice the rim's width, so they end against the
        // north and south rims and don't overlap them in the corners.
        shell.Box(new Vector3(x0 + 0.15f, top + 0.35f, 0f), new Vector3(0.3f, 0.7f, z1 - z0 - 0.6f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(x1 - 0.15f, top + 0.35f, 0f), new Vector3(0.3f, 0.7f, z1 - z0 - 0.6f), CityArt.Concrete, inner, 8f);
        shell.Box(new Vector3(3f, top + 1.2f, -2f), new Vector3(3f, 2.4f, 2.5f), CityArt.Metal, new Color(0.75f, 0.8f, 0.8f));
        shell.Box(new Vector3(-4f, top + 3f, 2f), new Vector3(0.2f, 6f, 0.2f), CityArt.White, new Color(0.3f, 0.3f, 0.3f), top: false);
        glow.Box(new Vector3(-4f, top + 6.15f, 2f), new Vector3(0.4f, 0.3f, 0.4f), CityArt.White, new Color(1f, 0.12f, 0.08f));
        // Hazard stripes at the threshold.
        shell.Face(new Vector3(-door, y0 + 0.012f, z1 + 0.6f), Vector3.UnitX, -Vector3.UnitZ, 2f * door, 0.5f, CityArt.Hazard, 0, 0, 1f, 0.25f, Color.White);
        // The sign over the door.
        shell.Box(new Vector3(0f, y0 + 4.1f, z1 + 0.08f), new Vector3(6.4f, 1.5f, 0.14f), CityArt.Metal, new Color(0.25f, 0.27f, 0.28f));
        // The board's front is 0.15 m from the wall, so the lettering sits one centimetre before
        // it.
        glow.Face(new Vector3(-3f, y0 + 3.5f, z1 + 0.16f), Vector3.UnitX, Vector3.UnitY, 6f, 1.25f, CityArt.Signs[0], 0, 0, 1, 1, new Color(0.45f, 1f, 0.5f));

        // The wall colliders start at 0, below the floor at K. The lintel is the exception: it
        // begins at the door's height and leaves the way in open.
        Wall("LabWallNorth", x0, z0, x1, z0 + t, 0f, top);
        Wall("LabWallWest", x0, z0, x0 + t, z1, 0f, top);
        Wall("LabWallEast", x1 - t, z0, x1, z1, 0f, top);
        Wall("LabWallSouthWest", x0, z1 - t, -door, z1, 0f, top);
        Wall("LabWallSouthEast", door, z1 - t, x1, z1, 0f, top);
        Wall("LabLintel", -door, z1 - t, door, z1, y0 + doorH, top);
        Wall("LabRoof", x0, z0, x1, z1, top - t, top);

        // Inside: the terminal desk against the back wall, benches of canisters, a specimen tank, strip lights.
        foreach (var f in plan.Lab.Fixtures)
        {
            var at = new Vector3(f.At.X, y0, f.At.Y);
            switch (f.Kind)
            {
                case LabPlan.FixtureKind.Terminal:
                    // The back wall's inner plane is passed along because the monitors hang on
                    // that wall, wherever the desk stands.
                    Terminal(inside, insideGlow, at, f.Size, z0 + t, y0);
                    break;
                case LabPlan.FixtureKind.Bench:
                    // The turn comes before the move, so the bench rotates about its own middle
                    // and not about the room's.
                    var m = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);
                    inside.Add(CityProps.Table, m);
                    inside.Add(CityProps.CanisterCaps, m);
                    // A colour number past the end of the palette starts again at its beginning.
                    insideGlow.Add(CityProps.Canisters(CityArt.CanisterColours[f.Colour % CityArt.CanisterColours.Length].Scaled(0.8f)), m);
                    break;
                case LabPlan.FixtureKind.Tank:
                    // A specimen tank of green liquid, hazard lines on the floor round it.
                    insideGlow.Prism(Matrix4x4.CreateScale(1.3f, 2.3f, 1.3f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 1.35f, 0f)), 10, CityArt.White, new Color(0.25f, 0.75f, 0.4f), top: false);
                    inside.Box(at + new Vector3(0f, 0.1f, 0f), new Vector3(1.6f, 0.2f, 1.6f), CityArt.Metal, new Color(0.5f, 0.5f, 0.52f));
                    inside.Box(at + new Vector3(0f, 2.6f, 0f), new Vector3(1.5f, 0.2f, 1.5f), CityArt.Metal, new Color(0.5f, 0.5f, 0.52f), bottom: true);
                    inside.Face(new Vector3(at.X - 1.1f, y0 + 0.015f, at.Z + 1.1f), Vector3.UnitX, -Vector3.UnitZ, 2.2f, 2.2f, CityArt.Hazard, 0, 0, 1, 1, Color.White.Scaled(0.8f));
                    break;
            }
            var footprint = f.Footprint;
            // The collider takes its outline from the plan's footprint and its height from Size,
            // not from the meshes drawn above. A kind missing from FixtureNames throws here.
            Wall(FixtureNames[f.Kind], footprint.X0, footprint.Z0, footprint.X1, footprint.Z1, 0f, y0 + f.Size.Y);
        }
        var strips = plan.Lab.StripLights;
        foreach (var s in strips.At)
            insideGlow.Box(new Vector3(s.X, top - strips.Drop, s.Y), strips.Size, CityArt.CeilingPanel, Color.White, bottom: true);

        var extras = ChunkAt(0f, 0f).Extras;
        extras.Add(BakedChild(lab.Transform, "LabShell", shell));
        extras.Add(Child(lab.Transform, "LabGlow", glow.Build("lab glow"), CityArt.Glow));
        // Two boxes: the room itself, and the ground south of it from the inner side of the door's
        // wall out to Walk, over the full width and up to 500 m. The second begins 5 cm inside the
        // room, so no gap opens between them as the player steps through the door.
        var seenFrom = new[] { Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1)), Bounds.FromMinMax(new Vector3(-Walk, 0f, z1 - t - 0.05f), new Vector3(Walk, 500f, Walk)) };
        interiors.Add((BakedChild(lab.Transform, "LabInside", inside), seenFrom));
        interiors.Add((Child(lab.Transform, "LabInsideGlow", insideGlow.Build("lab inside glow"), CityArt.Glow), seenFrom));
        foreach (var l in plan.Lab.Lamps) Lamp(new Vector3(l.At.X, y0 + l.At.Y, l.At.Z), l.Colour, l.Range, l.Intensity);
        // Adds the bounds directly and not through Solid, which would also register a footprint
        // and mark the whole area as blocking the view. The paving continues under the lab and the
        // doorway must stay open to sight.
        buildings.Add(Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1)));
        // Walls block the view, the door does not.
        occupancy.Mark(x0, z0, x1, z0 + t, top, thin: true);
        occupancy.Mark(x0, z0, x0 + t, z1, top, thin: true);
        occupancy.Mark(x1 - t, z0, x1, z1, top, thin: true);
        // The view-blocking walls stop 0.3 m short of the door on either side, leaving a sight gap
        // 0.6 m wider than the door itself.
        occupancy.Mark(x0, z1 - t, -door - 0.3f, z1, top, thin: true);
        occupancy.Mark(door + 0.3f, z1 - t, x1, z1, top, thin: true);

        var desk = plan.Lab.Terminal.At;
        var spot = new SceneObject("LabComputerSpot", lab.Transform);
        // The plan's desk position is two-dimensional, so its Y is z here. Adding the distance
        // moves the spot south of the desk, to the side the screen faces.
        spot.Transform.LocalPosition = new Vector3(desk.X, y0, desk.Y + plan.Lab.ComputerSpotDistance);
        var screen = new SceneObject("LabTerminal", spot.Transform);
        // Sets the world position, not the local one, because the parent already stands away from
        // the desk and its offset must not be added again.
        screen.Transform.Position = new Vector3(desk.X, y0 + TerminalScreen.Y, desk.Y + TerminalScreen.Z);
        computerSpot = spot.Transform;
        terminal = screen.Transform;
        return lab;
    }

    /// <summary>
    /// Names for the fixtures' collider objects. Each new FixtureKind needs an entry, since Lab
    /// looks the name up without a fallback.
    /// </summary>
    private static readonly Dictionary<LabPlan.FixtureKind, string> FixtureNames = new()
    {
        [LabPlan.FixtureKind.Terminal] = "LabDesk",
        [LabPlan.FixtureKind.Bench] = "LabBench",
        [LabPlan.FixtureKind.Tank] = "LabTank",
    };

    /// <summary>The middle of the terminal's screen, from the middle of its desk's footprint on the floor.</summary>
    private static readonly Vector3 TerminalScreen = new(0f, 1.25f, -0.1f);

    /// <summary>
    /// The terminal's desk <paramref name="size"/> on the floor at <paramref name="at"/>, its screen and keyboard, and on the
    /// wall behind it (its inside at <paramref name="wallZ"/>) a wall of monitors flanked by the biohazard plates: the room's focus.
    /// </summary>
    private void Terminal(CityMesh inside, CityMesh glow, Vector3 at, Vector3 size, float wallZ, float y0)
    {
        var dark = new Color(0.12f, 0.12f, 0.13f);
        // The desk alone follows size; the screen, its foot and the keyboard have fixed heights
        // above the floor, so a desk of another height needs those changed too.
        inside.Box(new Vector3(at.X, y0 + size.Y / 2f, at.Z), size, CityArt.White, new Color(0.32f, 0.35f, 0.37f));
        inside.Box(new Vector3(at.X, y0 + 2.6f, wallZ + 0.06f), new Vector3(4.4f, 1.6f, 0.12f), CityArt.White, new Color(0.1f, 0.1f, 0.11f));
        // Three screens 1.3 m wide, 1.4 m apart, run from -2.05 to 2.05 and so sit centred on the
        // 4.4 m board. They hang 5 mm before its front, and grow brighter from left to right: 0.7,
        // 0.85, 1.
        for (var i = 0; i < 3; i++)
            glow.Face(new Vector3(at.X + (-2.05f + i * 1.4f), y0 + 1.95f, wallZ + 0.125f), Vector3.UnitX, Vector3.UnitY, 1.3f, 1.3f, CityArt.Screen, 0, 0, 1, 1,
                new Color(0.7f, 0.9f, 0.8f).Scaled(0.7f + 0.15f * i));
        // The plates' Left is a position in the room, not relative to the desk, so they stay put
        // if the desk moves.
        foreach (var p in plan.Lab.Plates)
            inside.Face(new Vector3(p.Left, y0 + p.Bottom, wallZ + 0.01f), Vector3.UnitX, Vector3.UnitY, p.Size, p.Size, CityArt.BiohazardLabel, 0, 0, 1, 1, Color.White);
        inside.Box(new Vector3(at.X, y0 + TerminalScreen.Y, at.Z - 0.15f), new Vector3(1f, 0.62f, 0.08f), CityArt.White, dark);
        inside.Box(new Vector3(at.X, y0 + 0.95f, at.Z - 0.15f), new Vector3(0.12f, 0.12f, 0.12f), CityArt.White, dark);
        inside.Box(new Vector3(at.X, y0 + 0.92f, at.Z + 0.2f), new Vector3(0.7f, 0.03f, 0.22f), CityArt.White, new Color(0.15f, 0.15f, 0.16f));
        // The picture's middle is at 0.98 + 0.54 / 2 = 1.25 m, the height in TerminalScreen. Both
        // must change together, or the LabTerminal object no longer marks the screen.
        glow.Face(new Vector3(at.X - 0.45f, y0 + 0.98f, at.Z - 0.105f), Vector3.UnitX, Vector3.UnitY, 0.9f, 0.54f, CityArt.Screen, 0, 0, 1, 1, Color.White);
    }

    /// <summary>A lab wall front from <paramref name="origin"/>: panels with frosted windows, some of them lit.</summary>
    private static void LabFront(CityMesh shell, CityMesh glow, Vector3 origin, Vector3 right, float width, float height, float uStart)
    {
        var s = CityArt.LabFacade;
        var tileW = s.Bays * s.BayWidth;
        // uStart shifts the panel pattern by that many metres, so a front can begin partway
        // through a tile.
        shell.TiledFace(origin, right, Vector3.UnitY, width, height, s.Rect, tileW, s.FloorHeight, Color.White, uStart: uStart);
        var lift = Vector3.Cross(right, Vector3.UnitY) * 0.03f;
        // A last, partial floor gets windows only if more than 0.3 of it fits: 1.25 floors give
        // one row, 1.4 give two.
        var floors = (int)MathF.Ceiling(height / s.FloorHeight - 0.3f);
        for (var f = 0; f < floors; f++)
            for (var b = 0; b < 64; b++)
            {
                // Where the window's bay begins on this piece of wall, counted on the same shifted
                // pattern as the panels. With uStart 9.2 and bays of 2 m, bay 4 begins at -1.2 and
                // is skipped as cut off, and bay 5 at 0.8 is the first whole one.
                var cellStart = b * s.BayWidth - uStart;
                if (cellStart < -1e-3f) continue;
                // Stops at the first bay that no longer fits. This normally ends the loop; 64 is
                // only its upper limit.
                if (cellStart + s.BayWidth > width + 1e-3f) break;
                // Lights about two windows in five. The seed comes from the front's origin, not
                // from the city's seed, so each front has a pattern that stays the same as long as
                // the lab's size does.
                if (CityArt.Hash(b, f, (int)(origin.X * 13f + origin.Z * 7f)) > 0.4f) continue;
                var x0 = cellStart + (s.L + 0.03f) * s.BayWidth;
                var x1 = cellStart + (s.R - 0.03f) * s.BayWidth;
                var yb = f * s.FloorHeight + s.FloorHeight * (1f - s.B + 0.06f);
                var yt = f * s.FloorHeight + s.FloorHeight * (1f - s.T - 0.06f);
                glow.Face(origin + right * x0 + Vector3.UnitY * yb + lift, right, Vector3.UnitY, x1 - x0, yt - yb, CityArt.LitWindows[3], 0, 0, 1, 1, new Color(0.55f, 0.8f, 0.75f));
            }
    }
}
