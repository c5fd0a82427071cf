/*
 * Generates each named sound, prints its length and generation time, and writes it as a mono WAV
 * file, with a tripled copy for loops.
 */
using System.Diagnostics;

namespace Gloop.Tools.ContactSheets;

/// <summary>Every generated sound as a 16-bit WAV in sounds/ (each movement loop also repeated three times, to hear
/// the seam), for listening and level checks.</summary>
static class Sounds
{
    public static string WriteAll(string outDir)
    {
        string dir = Path.Combine(outDir, "sounds");
        Directory.CreateDirectory(dir);
        foreach (var name in SlimeSounds.AllNames)
        {
            var sw = Stopwatch.StartNew();
            var s = SlimeSounds.GenerateSamples(name, SlimeSounds.DefaultSeed + 7);
            Console.WriteLine($"{name,-14} {s.Length / 48000.0:F2} s  {sw.Elapsed.TotalMilliseconds,6:F1} ms");
            // Spaces in a sound's name become underscores in its file name.
            string file = name.Replace(' ', '_');
            WriteWav(Path.Combine(dir, file + ".wav"), s);
            if (SlimeSounds.IsLoop(name))
                WriteWav(Path.Combine(dir, file + "_x3.wav"), s.Concat(s).Concat(s).ToArray());
        }
        return dir;
    }

    static void WriteWav(string path, float[] samples, int rate = 48000)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The size field counts what follows it: 36 header bytes plus the samples. One second at
        // 48000 is 96000 bytes, so 96036.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVE"u8.ToArray());
        // BinaryWriter picks the field width from the argument type, so the short casts are part
        // of the format.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(bytes);
        // Clamped before the cast so that loud samples don't wrap round: 1.2 is stored as 32767.
        foreach (var f in samples) w.Write((short)Math.Clamp(MathF.Round(f * 32767f), -32768, 32767));
    }
}
