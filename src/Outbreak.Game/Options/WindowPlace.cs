using System.Globalization;
using Outbreak.Engine.Backend;

namespace Outbreak.Game.Options;

/// <summary>
/// Where the window was: the monitor it was on (its number and name as the system gave them) and its top-left
/// corner on that monitor. Stored as "1;40,25;NAME", the name last, since it may hold anything.
/// </summary>
public readonly record struct WindowPlace(int Monitor, int X, int Y, string MonitorName)
{
    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Monitor};{X},{Y};{MonitorName}");

    public static WindowPlace? Parse(string text)
    {
        var parts = text.Split(';', 3);
        if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var monitor)) return null;
        var xy = parts[1].Split(',');
        if (xy.Length != 2 || !int.TryParse(xy[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(xy[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)) return null;
        return new WindowPlace(monitor, x, y, parts[2]);
    }

    /// <summary>Where a window of <paramref name="size"/> at <paramref name="position"/> on the desktop is: on the monitor under its middle, else the one it overlaps most.</summary>
    public static WindowPlace? Of((int X, int Y) position, (int Width, int Height) size, IReadOnlyList<MonitorInfo> monitors)
    {
        if (monitors.Count == 0) return null;
        var (cx, cy) = (position.X + size.Width / 2, position.Y + size.Height / 2);
        var best = monitors[0];
        var bestArea = -1L;
        foreach (var m in monitors)
        {
            if (m.Contains(cx, cy))
            {
                best = m;
                break;
            }
            long w = Math.Min(position.X + size.Width, m.X + m.Width) - Math.Max(position.X, m.X);
            long h = Math.Min(position.Y + size.Height, m.Y + m.Height) - Math.Max(position.Y, m.Y);
            var area = w > 0 && h > 0 ? w * h : 0;
            if (area > bestArea)
            {
                best = m;
                bestArea = area;
            }
        }
        return new WindowPlace(best.Index, position.X - best.X, position.Y - best.Y, best.Name);
    }

    /// <summary>
    /// Where a window of <paramref name="size"/> opens, in desktop pixels: back at <paramref name="place"/> when its monitor is
    /// still there (the same name, at the same number if several share it) and the whole window fits on it; else centred on
    /// the primary monitor, at <paramref name="size"/> if it fits there or else at <paramref name="fallback"/> (made to fit).
    /// Null without monitors.
    /// </summary>
    public static (int X, int Y, int Width, int Height, bool Back)? Resolve(WindowPlace? place, (int Width, int Height) size,
        (int Width, int Height) fallback, IReadOnlyList<MonitorInfo> monitors)
    {
        if (monitors.Count == 0) return null;
        if (place is { } p && Find(p, monitors) is { } m && p.X >= 0 && p.Y >= 0 && p.X + size.Width <= m.Width && p.Y + size.Height <= m.Height)
            return (m.X + p.X, m.Y + p.Y, size.Width, size.Height, true);
        var primary = monitors[0];
        var (w, h) = Fits(size, primary) ? size : fallback;
        w = Math.Max(DisplaySettings.MinWidth, Math.Min(w, primary.Width));
        h = Math.Max(DisplaySettings.MinHeight, Math.Min(h, primary.Height));
        return (primary.X + Math.Max(0, (primary.Width - w) / 2), primary.Y + Math.Max(0, (primary.Height - h) / 2), w, h, false);
    }

    private static bool Fits((int Width, int Height) size, MonitorInfo m) => size.Width <= m.Width && size.Height <= m.Height;

    private static MonitorInfo? Find(WindowPlace p, IReadOnlyList<MonitorInfo> monitors)
    {
        MonitorInfo? named = null;
        foreach (var m in monitors)
        {
            if (!string.Equals(m.Name, p.MonitorName, StringComparison.OrdinalIgnoreCase)) continue;
            if (m.Index == p.Monitor) return m;
            named ??= m;
        }
        return named;
    }
}
