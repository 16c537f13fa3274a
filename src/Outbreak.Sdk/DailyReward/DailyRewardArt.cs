using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;


namespace Outbreak.Sdk.DailyReward;

/// <summary>Pictures for the calendar, drawn in code once on first use and shared.</summary>
public static class DailyRewardArt
{
    private static readonly Lock Gate = new();
    private static Texture2D? coin;

    /// <summary>A 96x96 gold coin: a lit rim, a groove, a domed face with a raised ring, soft edges.</summary>
    public static Texture2D Coin
    {
        get
        {
            lock (Gate) return coin ??= MakeCoin(96);
        }
    }

    private static Texture2D MakeCoin(int size)
    {
        var t = new Texture2D(size, size, "daily-coin");
        var rimDark = Color.FromHex("#9A6512");
        var rimLight = Color.FromHex("#F7D27A");
        var groove = Color.FromHex("#7A4E0C");
        var faceDark = Color.FromHex("#D99A26");
        var faceLight = Color.FromHex("#FFE48A");
        var shine = Color.FromHex("#FFF8DC");
        var c = (size - 1) / 2f;
        var radius = size / 2f - 1.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var edge = Mathf.Clamp01(radius - d + 0.5f);
                if (edge <= 0f)
                {
                    t.SetPixel(x, y, Color.Clear);
                    continue;
                }
                var r = d / radius;
                // Light from the top left: how much this point faces it.
                var facing = d > 0.001f ? (-dx - dy) / (d * 1.4142f) : 0f;
                Color col;
                if (r > 0.80f)
                {
                    col = Color.Lerp(rimDark, rimLight, 0.5f + 0.5f * facing);
                }
                else if (r > 0.74f)
                {
                    col = groove;
                }
                else
                {
                    // A dome: lighter towards the top left, with a soft highlight there.
                    var k = Mathf.Clamp01(0.55f + 0.45f * (-dx - dy) / (radius * 1.1f));
                    col = Color.Lerp(faceDark, faceLight, k);
                    var sx = dx + radius * 0.32f;
                    var sy = dy + radius * 0.32f;
                    var spot = MathF.Max(0f, 1f - MathF.Sqrt(sx * sx + sy * sy) / (radius * 0.30f));
                    col = Color.Lerp(col, shine, spot * 0.8f);
                    // A raised ring in the middle of the face, lit on its upper-left side.
                    var ring = MathF.Abs(r - 0.46f);
                    if (ring < 0.05f)
                        col = Color.Lerp(col, facing > 0f ? faceLight : rimDark, (1f - ring / 0.05f) * 0.7f);
                }
                t.SetPixel(x, y, col with { A = edge });
            }
        }
        t.MarkChanged();
        return t;
    }
}
