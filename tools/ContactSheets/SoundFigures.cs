using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>Figures and pictures of sounds: integrated loudness, true peak, sharp transients a second above 2 kHz,
/// and a spectrogram (PNG, 0–16 kHz upwards, time rightwards, −100…−10 dB of full scale from dark to bright).</summary>
static class SoundFigures
{
    public static string Figures(float[] mono) =>
        $"{Loudness.Integrated(mono),7:F1} LUFS {Loudness.Db(Loudness.TruePeak(mono)),6:F1} dBTP {SoundMeasure.TransientsPerSecond(mono),6:F1} sharp/s >2k";

    /// <summary>Figures of interleaved stereo: integrated loudness over both channels, true peak, the correlation of
    /// the two channels (1 the same sound in both, 0 unrelated) and the balance between them.</summary>
    public static string StereoFigures(float[] st) =>
        $"{Loudness.Integrated(st, 2),7:F1} LUFS {Loudness.Db(Loudness.TruePeak(st, 2)),6:F1} dBTP  L/R correlation {Correlation(st),5:F2}  L−R {Balance(st),5:F1} dB";

    /// <summary>The correlation of a sound with itself <paramref name="lag"/> samples later (1 for a loop of that
    /// length; 0 for a sound that never comes round again). NaN when the sound is shorter than twice the lag.</summary>
    public static double Repeat(float[] mono, int lag)
    {
        if (mono.Length < 2 * lag) return double.NaN;
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i + lag < mono.Length; i++) { ab += mono[i] * (double)mono[i + lag]; aa += mono[i] * (double)mono[i]; bb += mono[i + lag] * (double)mono[i + lag]; }
        return ab / Math.Sqrt(aa * bb + 1e-30);
    }

    /// <summary>The correlation of the left and right channels of interleaved stereo.</summary>
    public static double Correlation(float[] st)
    {
        double ll = 0, rr = 0, lr = 0;
        for (int i = 0; i + 1 < st.Length; i += 2) { ll += st[i] * (double)st[i]; rr += st[i + 1] * (double)st[i + 1]; lr += st[i] * (double)st[i + 1]; }
        return lr / Math.Sqrt(ll * rr + 1e-30);
    }

    static double Balance(float[] st)
    {
        double l = 0, r = 0;
        for (int i = 0; i + 1 < st.Length; i += 2) { l += st[i] * (double)st[i]; r += st[i + 1] * (double)st[i + 1]; }
        return 10 * Math.Log10((l + 1e-20) / (r + 1e-20));
    }

    public static void Spectrogram(float[] s, string path)
    {
        // Short sounds get a short window and a wider time axis, so a 30 ms event shows its shape.
        bool brief = s.Length < 24000;
        int n = brief ? 256 : 1024;
        const int height = 256;
        double seconds = s.Length / 48000.0;
        int width = Math.Clamp((int)(seconds * (brief ? 4000 : 200)), 60, 1600);
        int hop = Math.Max(1, (s.Length - n) / width);
        var img = new Rgb(width, height, 0);
        var re = new double[n]; var im = new double[n];
        for (int x = 0; x < width; x++)
        {
            int at = x * hop;
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re[i] = (at + i < s.Length ? s[at + i] : 0) * w; im[i] = 0;
            }
            Fft(re, im);
            for (int y = 0; y < height; y++)
            {
                // Row y shows 0–16 kHz linearly, the top row highest.
                int bin = (int)((height - 1 - y) / (double)height * (n / 3));
                double mag = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (n / 4);
                double db = 20 * Math.Log10(mag + 1e-12);
                double t = Math.Clamp((db + 100) / 90, 0, 1);
                var (r, g, b) = Heat(t);
                int p = (y * width + x) * 3;
                img.Pixels[p] = r; img.Pixels[p + 1] = g; img.Pixels[p + 2] = b;
            }
        }
        // A faint line every 2 kHz.
        for (int k = 1; k < 8; k++)
        {
            int y = height - 1 - (int)(k * 2000 / 16000.0 * height);
            for (int x = 0; x < width; x += 4) { int p = (y * width + x) * 3; img.Pixels[p] = img.Pixels[p + 1] = img.Pixels[p + 2] = 90; }
        }
        img.Write(path);
    }

    static (byte, byte, byte) Heat(double t)
    {
        double r = Math.Clamp(t * 3, 0, 1), g = Math.Clamp(t * 3 - 1, 0, 1), b = Math.Clamp(t * 3 - 2, 0, 1) * 0.8 + 0.2 * Math.Clamp(t * 6, 0, 1);
        return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    double xr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi, xi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k + len / 2] = re[i + k] - xr; im[i + k + len / 2] = im[i + k] - xi;
                    re[i + k] += xr; im[i + k] += xi;
                }
        }
    }

    public static float[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        int ch = BitConverter.ToInt16(b, 22);
        int data = 12;
        while (data + 8 <= b.Length && System.Text.Encoding.ASCII.GetString(b, data, 4) != "data") data += 8 + BitConverter.ToInt32(b, data + 4);
        int start = data + 8, frames = (b.Length - start) / 2 / ch;
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = BitConverter.ToInt16(b, start + i * 2 * ch) / 32768f;
        return s;
    }

    /// <summary>Spectrograms and figures of every WAV in <paramref name="dir"/> (levels.txt beside them).</summary>
    public static string AnalyseFolder(string dir)
    {
        var lines = new List<string>();
        foreach (var f in Directory.GetFiles(dir, "*.wav").Order())
        {
            if (f.EndsWith("_x3.wav", StringComparison.Ordinal)) continue;
            var s = ReadWav(f);
            Spectrogram(s, Path.ChangeExtension(f, ".png"));
            lines.Add($"{Path.GetFileNameWithoutExtension(f),-22} {s.Length / 48000.0,5:F2} s {Figures(s)}");
        }
        File.WriteAllLines(Path.Combine(dir, "levels.txt"), lines);
        foreach (var l in lines) Console.WriteLine(l);
        return dir;
    }

    /// <summary>A recording of the app's mix (SDL's disk driver: float stereo at 48 kHz): a spectrogram of it, and
    /// for each named stretch its loudness, true peak, sharp transients and the balance between the channels.</summary>
    /// <summary>The two longest stretches of sound (100 ms windows above −50 dB, gaps under 0.3 s bridged), in
    /// order of time, named "slow" and "fast" (the drag script plays a slow drag first), trimmed by 0.2 s each side.</summary>
    static List<(string, double, double)> Stretches(float[] mid)
    {
        int w = 4800, n = mid.Length / w;
        var on = new bool[n];
        for (int k = 0; k < n; k++) on[k] = SoundMeasure.RmsDb(mid.AsSpan(k * w, w)) > -50;
        var runs = new List<(int a, int b)>();
        for (int k = 0; k < n;)
        {
            if (!on[k]) { k++; continue; }
            int a = k, b = k, gap = 0;
            for (k++; k < n && gap <= 3; k++) { if (on[k]) { b = k; gap = 0; } else gap++; }
            runs.Add((a, b + 1));
        }
        var longest = runs.OrderByDescending(r => r.b - r.a).Take(2).OrderBy(r => r.a).ToList();
        var names = new[] { "slow", "fast" };
        return longest.Select((r, i) => (names[i], r.a * 0.1 + 0.2, r.b * 0.1 - 0.2)).ToList();
    }

    public static string Mix(string raw, string outDir, IReadOnlyList<(string name, double from, double to)> parts)
    {
        var bytes = File.ReadAllBytes(raw);
        var st = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, st, 0, st.Length * 4);
        int frames = st.Length / 2;
        var mid = new float[frames];
        for (int i = 0; i < frames; i++) mid[i] = 0.5f * (st[2 * i] + st[2 * i + 1]);
        Directory.CreateDirectory(outDir);
        string png = Path.Combine(outDir, Path.GetFileNameWithoutExtension(raw) + ".png");
        Spectrogram(mid, png);
        var lines = new List<string> { $"{Path.GetFileName(raw)}: {frames / 48000.0:F1} s" };
        if (parts.Count == 0) parts = Stretches(mid);
        foreach (var (name, from, to) in parts)
        {
            int a = Math.Clamp((int)(from * 48000), 0, frames), b = Math.Clamp((int)(to * 48000), a, frames);
            var seg = mid[a..b];
            var stereo = st[(2 * a)..(2 * b)];
            double l = 0, r = 0;
            for (int i = 0; i < seg.Length; i++) { l += st[2 * (a + i)] * st[2 * (a + i)]; r += st[2 * (a + i) + 1] * st[2 * (a + i) + 1]; }
            double bal = 10 * Math.Log10((l + 1e-20) / (r + 1e-20));
            lines.Add($"  {name,-6} {from,5:F1}–{to,5:F1} s: {Loudness.Integrated(stereo, 2),6:F1} LUFS, RMS {SoundMeasure.RmsDb(seg),6:F1} dB, " +
                $"true peak {Loudness.Db(Loudness.TruePeak(stereo, 2)),5:F1} dBTP, {SoundMeasure.TransientsPerSecond(seg),5:F1} sharp/s >2k, L−R {bal,5:F1} dB, " +
                $"L/R correlation {Correlation(stereo),5:F2}, itself 8 s later {Repeat(seg, 8 * 48000),5:F2}");
        }
        lines.Add("  " + png);
        File.WriteAllLines(Path.Combine(outDir, Path.GetFileNameWithoutExtension(raw) + ".txt"), lines);
        return string.Join('\n', lines);
    }
}
