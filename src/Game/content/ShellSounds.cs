namespace Gloop.Game.Content;

/// <summary>The short sounds of the menus: a soft bubbly click for buttons, a coin ding and five star notes.</summary>
public static class ShellSounds
{
    static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    static AudioClip Get(string name, Func<float[]> make)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var c)) return c;
            c = new AudioClip(name, make(), 1, Synth.Rate);
            Made[name] = c;
            return c;
        }
    }

    /// <summary>A short rounded "bloop": a sine whose pitch drops quickly, with a soft attack.</summary>
    public static AudioClip Click(int variant) => Get("UI Click " + variant, () =>
    {
        var s = new double[Synth.Samples(0.07)];
        double f0 = variant == 0 ? 900 : 1050, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double f = f0 * (1 - 0.45 * Math.Min(1, t / 0.05));
            phase += 2 * Math.PI * f / Synth.Rate;
            s[i] = Math.Sin(phase) * Synth.AttackDecay(t, 0.002, 0.018);
        }
        return Synth.FinishOneShot(s, 0.5);
    });

    public static AudioClip Coin() => Get("UI Coin", () =>
    {
        var s = new double[Synth.Samples(0.35)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double f = t < 0.07 ? 1568 : 2093;
            double env = t < 0.07 ? Synth.AttackDecay(t, 0.002, 0.05) : Synth.AttackDecay(t - 0.07, 0.002, 0.09);
            s[i] = (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t)) * env;
        }
        return Synth.FinishOneShot(s, 0.45);
    });

    /// <summary>Star k of five: a rising major scale of bell tones.</summary>
    public static AudioClip Star(int k) => Get("UI Star " + k, () =>
    {
        double[] notes = { 1047, 1175, 1319, 1568, 1760 };
        double f = notes[Math.Clamp(k, 0, notes.Length - 1)];
        var s = new double[Synth.Samples(0.4)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            s[i] = (Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(2 * Math.PI * 2.01 * f * t)) * Synth.AttackDecay(t, 0.003, 0.12);
        }
        return Synth.FinishOneShot(s, 0.4);
    });
}
