using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Bench;

/// <summary>One second of each ambience made as the mixer asks for it (256-frame blocks at 48 kHz): the time is
/// the sound thread's cost per second of sound (target: well under 1 % of a core, 10 ms), with nothing allocated.</summary>
[Measured(3, 15)]
public class AmbienceBench
{
    public static IEnumerable<string> Names => AmbientSounds.Names;

    [ParamsSource(nameof(Names))]
    public string Ambience { get; set; } = "Rain";

    AmbienceSynth _synth = null!;
    readonly float[] _block = new float[512];

    [GlobalSetup]
    public void Setup()
    {
        _synth = AmbientSounds.Synth(Ambience);
        // Past the start, where the beds and the events have settled.
        for (int k = 0; k < 400; k++) _synth.Render(_block, 256, 48000);
    }

    [Benchmark]
    public float OneSecond()
    {
        for (int k = 0; k < 48000 / 256; k++) _synth.Render(_block, 256, 48000);
        return _block[0];
    }
}
