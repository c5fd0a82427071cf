namespace Gloop.Engine.Desktop;

/// <summary>Where the window opens: on a first start an upright window that fits the usable screen (at most 90 % of
/// its height); later the size, place and full-screen state of the last run, kept in the settings, on the same display
/// when that display is still there (else centred on the main one, shrunk to fit it).</summary>
public static class WindowPlacement
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullscreenKey = "WindowFullscreen";
    /// <summary>The size the app is drawn for (a phone held upright) and the smallest window it opens at.</summary>
    public const int DesignWidth = 540, DesignHeight = 960, Smallest = 240;

    /// <summary>The window of a run: its size, its top-left corner (null: centred by the system) and full screen.</summary>
    public readonly record struct State(int Width, int Height, int? X, int? Y, bool Fullscreen);

    /// <summary>The first start's window on a display whose usable area is <paramref name="usable"/>: the design size
    /// times the display's content scale (the same physical size on a 2× screen whose window sizes are pixels), or
    /// smaller in proportion when it would take more than 90 % of the usable height or width.</summary>
    public static State FirstStart(Rect usable, float contentScale = 1f)
    {
        double k = contentScale > 0 && float.IsFinite(contentScale) ? contentScale : 1;
        if (usable.height > 0) k = Math.Min(k, usable.height * 0.9 / DesignHeight);
        if (usable.width > 0) k = Math.Min(k, usable.width * 0.9 / DesignWidth);
        int h = Math.Max(Smallest, (int)Math.Round(DesignHeight * k));
        int w = Math.Max(Smallest * DesignWidth / DesignHeight, (int)Math.Round(DesignWidth * (double)h / DesignHeight));
        return new State(w, h, null, null, false);
    }

    /// <summary>The stored window of the last run, or null when none was kept (or it is unusable).</summary>
    public static State? Stored()
    {
        if (!Settings.HasKey(WidthKey) || !Settings.HasKey(HeightKey)) return null;
        int w = Settings.GetInt(WidthKey), h = Settings.GetInt(HeightKey);
        if (w < 120 || h < 120 || w > 16384 || h > 16384) return null;
        int? x = Settings.HasKey(XKey) && Settings.HasKey(YKey) ? Settings.GetInt(XKey) : null;
        int? y = x != null ? Settings.GetInt(YKey) : null;
        return new State(w, h, x, y, Settings.GetInt(FullscreenKey) == 1);
    }

    public static void Store(State s)
    {
        Settings.SetInt(WidthKey, s.Width);
        Settings.SetInt(HeightKey, s.Height);
        if (s.X is { } x && s.Y is { } y) { Settings.SetInt(XKey, x); Settings.SetInt(YKey, y); }
        Settings.SetInt(FullscreenKey, s.Fullscreen ? 1 : 0);
    }

    /// <summary>The stored window fitted to the displays there are now (their usable areas; the first is the main
    /// one): kept as it was when its middle lies on a display it fits, shrunk to a display it is too large for, and
    /// centred on the main display when the display it was on has gone.</summary>
    public static State Restore(State stored, IReadOnlyList<Rect> displays)
    {
        if (displays.Count == 0) return stored;
        Rect? on = null;
        if (stored.X is { } x && stored.Y is { } y)
        {
            float cx = x + stored.Width / 2f, cy = y + stored.Height / 2f;
            foreach (var d in displays)
                if (cx >= d.x && cx < d.xMax && cy >= d.y && cy < d.yMax) { on = d; break; }
        }
        var display = on ?? displays[0];
        int w = Math.Max(120, Math.Min(stored.Width, (int)display.width));
        int h = Math.Max(120, Math.Min(stored.Height, (int)display.height));
        if (on == null) return new State(w, h, null, null, stored.Fullscreen);
        // On its display: moved in just enough that the whole window is there.
        int nx = (int)Math.Clamp(stored.X!.Value, display.x, Math.Max(display.x, display.xMax - w));
        int ny = (int)Math.Clamp(stored.Y!.Value, display.y, Math.Max(display.y, display.yMax - h));
        return new State(w, h, nx, ny, stored.Fullscreen);
    }
}
