using static Outbreak.Game.Art.IconPainter;

namespace Outbreak.Game.Art;

/// <summary>
/// The shape each chemical carries besides its colour, for players who cannot tell the colours apart: a circle,
/// a triangle, a square and a cross, in that order (past the fourth they repeat, as the colours do).
/// </summary>
public static class ChemicalSymbols
{
    public static readonly string[] Names = ["circle", "triangle", "square", "cross"];

    /// <summary>The name of chemical <paramref name="id"/>'s shape (ids start at 1).</summary>
    public static string NameOf(int id) => Names[Index(id)];

    /// <summary>Chemical <paramref name="id"/>'s shape, centred on (<paramref name="cx"/>, <paramref name="cy"/>), <paramref name="r"/> from the centre to its far edge.</summary>
    internal static Sdf Shape(int id, float cx, float cy, float r) => Index(id) switch
    {
        // Each a little smaller than r where it would look larger than the circle beside it.
        0 => Circle(cx, cy, r * 0.92f),
        1 => Polygon(V(cx, cy - r), V(cx + r * 0.98f, cy + r * 0.78f), V(cx - r * 0.98f, cy + r * 0.78f)),
        2 => Box(cx, cy, r * 0.8f, r * 0.8f, r * 0.08f),
        _ => Union(Box(cx, cy, r, r * 0.34f, r * 0.06f), Box(cx, cy, r * 0.34f, r, r * 0.06f)),
    };

    private static int Index(int id)
    {
        if (id < 1) throw new ArgumentOutOfRangeException(nameof(id), id, "chemical ids start at 1");
        return (id - 1) % Names.Length;
    }
}
