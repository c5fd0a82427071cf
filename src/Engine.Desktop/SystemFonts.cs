using System.Diagnostics;
using System.Globalization;

namespace Gloop.Engine.Desktop;

/// <summary>Finds an installed font for a character the bundled fonts lack, the way the desktop finds one: by
/// asking fontconfig (<c>fc-match</c>) for the best font covering that character. Answers are kept, and when
/// fontconfig is missing (other systems, a bare machine) the search is off for the rest of the run.</summary>
public static class SystemFonts
{
    /// <summary>Off in tests that must see only the bundled fonts.</summary>
    public static bool Enabled { get; set; } = true;

    static bool _missing;
    static readonly Dictionary<int, (string file, int index)?> _asked = new();
    static readonly object _lock = new();

    /// <summary>The font file (and face index in a collection) fontconfig picks for the code point, or null. The
    /// caller checks that the file really has the glyph (fontconfig returns its best match even when none does).</summary>
    public static (string file, int index)? For(int cp)
    {
        if (!Enabled || cp < 0x20 || cp > 0x10FFFF) return null;
        lock (_lock)
        {
            if (_missing) return null;
            if (_asked.TryGetValue(cp, out var known)) return known;
            var found = Ask(cp);
            _asked[cp] = found;
            return found;
        }
    }

    static (string file, int index)? _emoji;
    static bool _emojiAsked;

    /// <summary>The installed colour emoji font fontconfig picks (its file and face index), or null.</summary>
    public static (string file, int index)? ColourEmoji()
    {
        if (!Enabled) return null;
        lock (_lock)
        {
            if (_missing) return null;
            if (!_emojiAsked) { _emojiAsked = true; _emoji = Match("emoji:color=true"); }
            return _emoji;
        }
    }

    static (string file, int index)? Ask(int cp) => Match(":charset=" + cp.ToString("x", CultureInfo.InvariantCulture));

    static (string file, int index)? Match(string pattern)
    {
        var psi = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The pattern is built here (a number or a fixed name): no text from outside reaches the command.
        psi.ArgumentList.Add("--format=%{file}\t%{index}\n");
        psi.ArgumentList.Add(pattern);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) { _missing = true; return null; }
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var line = output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (line == null) return null;
            var parts = line.Split('\t');
            if (parts[0].Length == 0 || !File.Exists(parts[0])) return null;
            int index = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int ix) ? ix : 0;
            return (parts[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            _missing = true;
            Log.Info($"System fonts are not searched (fontconfig's fc-match: {e.Message})");
            return null;
        }
    }
}
