using System.Diagnostics;
using Gloop.Game.Content;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>Every generated sound as a 16-bit WAV in sounds/ with its spectrogram (PNG) and its figures in
/// levels.txt: each movement sound as 3 s of a fast drag and of a slow one (its grains at those finger speeds), the
/// one-shots and the ambiences as they are stored.</summary>
static class Sounds
{
    public static string WriteAll(string outDir)
    {
        string dir = Path.Combine(outDir, "sounds");
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        void Add(string file, float[] s)
        {
            WriteWav(Path.Combine(dir, file + ".wav"), s);
            SoundFigures.Spectrogram(s, Path.Combine(dir, file + ".png"));
            lines.Add($"{file,-22} {s.Length / 48000.0,5:F2} s {SoundFigures.Figures(s)}");
        }
        foreach (var name in SlimeSounds.AllNames)
        {
            var sw = Stopwatch.StartNew();
            var s = SlimeSounds.GenerateSamples(name, SlimeSounds.DefaultSeed + 7);
            Console.WriteLine($"{name,-14} {s.Length / 48000.0:F2} s  {sw.Elapsed.TotalMilliseconds,6:F1} ms");
            string file = name.Replace(' ', '_');
            int m = Array.IndexOf(SlimeSounds.MovementNames, name);
            if (m >= 0)
            {
                Add(file + "_fast", s);
                Add(file + "_slow", SlimeSounds.RenderMovement(m, SlimeSounds.SlowSpeed, 3.0, SlimeSounds.DefaultSeed + 7));
            }
            else Add(file, s);
        }
        foreach (var name in AmbientSounds.Names)
        {
            var c = AmbientSounds.Make(name);
            var mono = new float[c.samples.Length / c.channels];
            for (int i = 0; i < mono.Length; i++) { float v = 0; for (int k = 0; k < c.channels; k++) v += c.samples[i * c.channels + k]; mono[i] = v / c.channels; }
            Add("Ambient_" + name.Replace(' ', '_'), mono);
        }
        File.WriteAllLines(Path.Combine(dir, "levels.txt"), lines);
        foreach (var l in lines) Console.WriteLine(l);
        return dir;
    }

    static void WriteWav(string path, float[] samples, int rate = 48000)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(bytes);
        foreach (var f in samples) w.Write((short)Math.Clamp(MathF.Round(f * 32767f), -32768, 32767));
    }
}
