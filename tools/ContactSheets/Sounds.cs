using System.Diagnostics;
using Gloop.Game.Content;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>Every generated sound as a 16-bit WAV in sounds/ with its spectrogram (PNG) and its figures in
/// levels.txt: each movement sound as 3 s of a fast drag and of a slow one (its grains at those finger speeds), the
/// one-shots as they are stored, and a minute of each ambience in stereo (with its
/// loudness over both channels, the correlation of the channels and the time it took to make).</summary>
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
            // A minute of each ambience as the mixer plays it (stereo), its spectrogram of the two channels' mean.
            var sw = Stopwatch.StartNew();
            var st = AmbientSounds.Render(name, 60);
            double ms = sw.Elapsed.TotalMilliseconds;
            string file = "Ambient_" + name.Replace(' ', '_');
            WriteWav(Path.Combine(dir, file + ".wav"), st, channels: 2);
            var mid = new float[st.Length / 2];
            for (int i = 0; i < mid.Length; i++) mid[i] = 0.5f * (st[2 * i] + st[2 * i + 1]);
            SoundFigures.Spectrogram(mid, Path.Combine(dir, file + ".png"));
            // And its first four seconds close up, where single drops, bubbles and crackles show.
            SoundFigures.Spectrogram(mid[..(4 * 48000)], Path.Combine(dir, file + "_4s.png"));
            lines.Add($"{file,-22} {mid.Length / 48000.0,5:F2} s {SoundFigures.StereoFigures(st)}  {ms / 60:F1} ms per second of sound");
        }
        File.WriteAllLines(Path.Combine(dir, "levels.txt"), lines);
        foreach (var l in lines) Console.WriteLine(l);
        return dir;
    }

    static void WriteWav(string path, float[] samples, int rate = 48000, int channels = 1)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(bytes);
        foreach (var f in samples) w.Write((short)Math.Clamp(MathF.Round(f * 32767f), -32768, 32767));
    }
}
