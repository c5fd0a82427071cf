using System.Runtime.CompilerServices;
using static Gloop.Game.Content.Synth;

namespace Gloop.Game.Content;

/// <summary>The sounds of the side games, synthesised: four bubble-wrap snaps (a sharp plastic crack with a short
/// air burst, each a little different), the soft pop of a soap bubble, and the coin and click sounds shared with the
/// slime scene. <see cref="Play"/> plays one on the scene's <see cref="SoundBoard"/>.</summary>
public static class GameSounds
{
    public static readonly string[] WrapPopNames = { "Wrap Pop 1", "Wrap Pop 2", "Wrap Pop 3", "Wrap Pop 4" };
    public const string SoapPopName = "Soap Pop";
    public const string CoinName = SlimeSounds.CoinName;
    public const string ClickName = SlimeSounds.UiClickName;

    /// <summary>The clip of a sound, made and registered in the asset library ("Audio/" + name) when missing.</summary>
    public static AudioClip Get(string name)
    {
        if (name == CoinName || name == ClickName) return SlimeSounds.Get(name);
        var clip = Assets.Load<AudioClip>("Audio/" + name);
        if (clip != null) return clip;
        clip = new AudioClip(name, Generate(name), 1, Rate);
        Assets.Register("Audio/" + name, clip);
        return clip;
    }

    /// <summary>The samples of one of this library's own sounds (mono, 48 kHz).</summary>
    public static float[] Generate(string name)
    {
        int k = Array.IndexOf(WrapPopNames, name);
        if (k >= 0) return MakeWrapPop(k);
        if (name == SoapPopName) return MakeSoapPop();
        throw new ArgumentException($"No side-game sound named '{name}'", nameof(name));
    }

    /// <summary>Plays a sound once on the scene's sound board (nothing when the scene has none).</summary>
    public static void Play(string name, float volume = 1f)
    {
        var board = SoundBoard.instance;
        if (board == null || board.IsDestroyed) return;
        try { board.Play(Get(name), volume); }
        catch (Exception e) { Log.Exception(e, $"Playing '{name}' failed"); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeWrapPop(int variant)
    {
        var rng = new SeededRandom(0x5A17 + variant * 977);
        int n = Samples(0.09);
        var s = new double[n];
        // The crack: a very short burst of bright noise.
        var hp = Biquad.HighPass(2200 + 500 * variant);
        int crack = Samples(0.0025 + 0.0007 * variant);
        for (int i = 0; i < crack; i++) s[i] = hp.Process(White(ref rng)) * (1 - i / (double)crack);
        // The air leaving the cell: a band of noise that falls quickly.
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            s[i] += bp.BandPass(White(ref rng), 1400 + 300 * variant, 1.4) * AttackDecay(t, 0.0005, 0.012) * 0.9;
        }
        // A little body: the plastic sheet thumps.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 180 + 40 * variant + 400 * Math.Exp(-t / 0.006);
            phase += 2 * Math.PI * f / Rate;
            s[i] += Math.Sin(phase) * AttackDecay(t, 0.0006, 0.018) * 0.5;
        }
        return FinishOneShot(s, 0.85, 0.0002, 0.008);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSoapPop()
    {
        var rng = new SeededRandom(0x50A9);
        int n = Samples(0.16);
        var s = new double[n];
        var hp = Biquad.HighPass(3500);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // A soft, airy pip with a glassy ring.
            s[i] = hp.Process(White(ref rng)) * AttackDecay(t, 0.001, 0.01) * 0.45;
        }
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 1900 - 700 * (1 - Math.Exp(-t / 0.02));
            phase += 2 * Math.PI * f / Rate;
            s[i] += Math.Sin(phase) * AttackDecay(t, 0.0015, 0.04) * 0.35;
        }
        return FinishOneShot(s, 0.6, 0.0005, 0.02);
    }
}
