namespace Gloop.Game.Content;

/// <summary>The ambiences of the ambient mixer: rain, waves, fire, wind, fizz and night, each made while it plays
/// by an <see cref="AmbienceSynth"/> in stereo, so none is a loop: drops, bubbles, swells, gusts and crickets are
/// drawn afresh for as long as it plays. Each kind's trim brings it to <see cref="AmbienceLufs"/> (measured over a
/// minute of sound).</summary>
public static class AmbientSounds
{
    public static readonly string[] Names = { "Rain", "Waves", "Fire", "Wind", "Fizz", "Night" };
    public static readonly string[] Pictures = { ShellArt.Rain, ShellArt.Wave, ShellArt.Fire, ShellArt.Wind, ShellArt.Fizz, ShellArt.Moon };

    /// <summary>The seed of the app's ambiences.</summary>
    public const int DefaultSeed = 2024;

    /// <summary>Integrated loudness of every ambience over both channels, at full volume: as loud as a mono sound
    /// of −16 LUFS played in both speakers.</summary>
    public const double AmbienceLufs = AmbienceSynth.LevelLufs;

    /// <summary>The trim of each kind (by <see cref="Names"/>), found by measuring a minute of it at several seeds
    /// (the contact sheets' "calibrate").</summary>
    static readonly float[] Trims = { 1.9267f, 2.8147f, 3.1894f, 6.1221f, 5.1039f, 4.4780f };

    /// <summary>The trim of ambience <paramref name="name"/> now.</summary>
    public static float TrimOf(string name) => Trims[Array.IndexOf(Names, name)];

    static Task<AudioClip[]>? _making;

    /// <summary>Starts making all ambiences (once; they are small, but the loader waits for them the same way).</summary>
    public static void StartMaking() => _making ??= Task.Run(() => Names.Select(n => Make(n)).ToArray());

    /// <summary>The clips once made, else null.</summary>
    public static AudioClip[]? Ready
    {
        get
        {
            if (_making == null || !_making.IsCompleted) return null;
            try { return _making.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Exception(e, "Making the ambient sounds failed"); _making = Task.FromResult(Array.Empty<AudioClip>()); return Array.Empty<AudioClip>(); }
        }
    }

    /// <summary>The generator of ambience <paramref name="name"/>.</summary>
    public static AmbienceSynth Synth(string name, int seed = DefaultSeed, float trimScale = 1f)
    {
        int i = Array.IndexOf(Names, name);
        if (i < 0) throw new ArgumentException("No ambience named " + name, nameof(name));
        float trim = Trims[i] * trimScale;
        int s = seed * 31 + i * 7919;
        return name switch
        {
            "Rain" => new RainAmbience(s, trim),
            "Waves" => new WavesAmbience(s, trim),
            "Fire" => new FireAmbience(s, trim),
            "Wind" => new WindAmbience(s, trim),
            "Fizz" => new FizzAmbience(s, trim),
            _ => new NightAmbience(s, trim),
        };
    }

    /// <summary>A clip of ambience <paramref name="name"/>, made while it plays (each clip its own generator).</summary>
    public static AudioClip Make(string name, int seed = DefaultSeed) => new("Ambient " + name, Synth(name, seed), Content.Synth.Rate);

    /// <summary><paramref name="seconds"/> of ambience <paramref name="name"/>, interleaved stereo at 48 kHz.</summary>
    public static float[] Render(string name, double seconds, int seed = DefaultSeed) => Render(Synth(name, seed), seconds);

    /// <summary><paramref name="seconds"/> of <paramref name="synth"/>, interleaved stereo at 48 kHz, in the mixer's blocks.</summary>
    public static float[] Render(AmbienceSynth synth, double seconds)
    {
        int frames = Content.Synth.Samples(seconds);
        var s = new float[frames * 2];
        for (int at = 0; at < frames; at += 256)
        {
            int n = Math.Min(256, frames - at);
            synth.Render(s.AsSpan(at * 2, n * 2), n, Content.Synth.Rate);
        }
        return s;
    }
}
