using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Bench;

/// <summary>Each generated picture (target: at most about 30 ms).</summary>
[Measured]
public class ContentBench
{
    public static IEnumerable<string> TextureNames => SlimeTextures.All.Select(t => t.Name);

    [ParamsSource(nameof(TextureNames))]
    public string Texture { get; set; } = SlimeTextures.Galaxy;

    // A new seed each call keeps the in-memory cache for slow pictures out of the measurement.
    int _seed;

    [Benchmark]
    public byte[] GenerateTexture() => SlimeTextures.GenerateRaw(Texture, ++_seed);
}

/// <summary>All built-in slime materials with their pictures (what the slime scene does once when it is built).</summary>
[Measured]
public class SlimeMaterialsBench
{
    [GlobalSetup]
    public void Setup() { Gloop.Engine.Log.ToConsole = false; _ = new Gloop.Engine.HeadlessHost(); }

    [Benchmark]
    public int BuildAllSlimeMaterials() => SlimeMaterialLibrary.Build().Length;
}

[Measured]
public class SoundBench
{
    public static IEnumerable<string> SoundNames => SlimeSounds.AllNames;

    [ParamsSource(nameof(SoundNames))]
    public string Sound { get; set; } = SlimeSounds.PopName;

    int _seed;

    [Benchmark]
    public int GenerateSound() => SlimeSounds.GenerateSamples(Sound, ++_seed).Length;
}
