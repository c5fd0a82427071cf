/*
 * Runs the contact-sheets command: it reads the options, then carries out one mode. Calibrate,
 * analyse and mix each return as soon as they are done; any other words are taken as sheet names,
 * with "all" when none is given. Options come out of the shared list rest first, so what remains
 * is the mode and its operands. The exit code is 0 for success, 1 when making a sheet throws or a
 * run of the app fails, and 2 for a bad command line.
 */
using System.Diagnostics;
using Gloop.Tools.ContactSheets;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

const string Usage = """
    contact-sheets [slimes|scenes|textures|decorations|game-art|sounds|timings|all] [--out DIR]
    contact-sheets analyse DIR          spectrograms and levels of every WAV in DIR
    contact-sheets calibrate [AMBIENCE...]   the trims that bring the sounds to their loudness
    contact-sheets mix FILE.raw [--parts name:from-to,...] [--out DIR]
                                        a recording of the app's mix (SDL's disk driver) measured by stretches
        scenes: [--sizes WxH,WxH...] [--app GLOOP_DLL] [--jobs N] [--scale N]   (not part of "all")
        slimes: [--size WxH] [--slimes A-B] [--play SCRIPT] [--app GLOOP_DLL] [--scene NAME|none] [--jobs N]
                [--scale N] [--per-row N] [--stacked] [--gap N]
    """;
var cli = new Gloop.Tools.ToolArgs(args);
var rest = cli.Rest;
string? Option(string name) => cli.Option(name);
// Removes one occurrence, so a flag given twice leaves the second behind to be refused as unknown.
bool Flag(string name) => rest.Remove(name);
// The fallback is returned without a range check. A value such as "--jobs 0" throws, and the catch
// below turns that into the usage text and exit code 2.
int Number(string name, int fallback, int min, int max)
{
    var v = Option(name);
    if (v is null) return fallback;
    if (int.TryParse(v, out int n) && n >= min && n <= max) return n;
    throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not '{v}'");
}
// Comes before the options are parsed, so help appears even beside an invalid value.
if (rest.Contains("--help") || rest.Contains("-h"))
{
    Console.WriteLine(Usage);
    return 0;
}
string outDir;
string? partsSpec;
SlimeSheetOptions slimeOptions;
string[] sceneSizes;
try
{
    string? given = Option("--out");
    outDir = Path.GetFullPath(given ?? Path.Combine(Path.GetTempPath(), "gloop-content"));
    partsSpec = Option("--parts");
    // Without --out, a mix goes beside its recording instead of into the temporary folder; this is
    // why given is kept apart from outDir.
    if (rest.Count >= 2 && rest[0] == "mix" && given == null) outDir = Path.GetDirectoryName(Path.GetFullPath(rest[1]))!;
    string? scene = Option("--scene");
    sceneSizes = Option("--sizes")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? SceneSheets.DefaultSizes;
    // A null Scene leaves the option off the app's command line. Size and Range stay text here and
    // are parsed when the slime sheet is made, so a malformed one ends with exit code 1.
    slimeOptions = new SlimeSheetOptions
    {
        Size = Option("--size"),
        Range = Option("--slimes") ?? $"0-{Gloop.Game.Scenes.SlimePresets.Count - 1}",
        Play = Option("--play"),
        App = Option("--app"),
        Scene = scene == "none" ? null : scene ?? Gloop.Game.Scenes.SlimeSceneBuilder.SceneName,
        Jobs = Number("--jobs", 3, 1, 32),
        Scale = Number("--scale", 1, 1, 32),
        PerRow = Number("--per-row", 6, 1, 100),
        Gap = Number("--gap", 8, 0, 100),
        Stacked = Flag("--stacked"),
    };
    // Must follow every Option and Flag call: whatever still starts with a dash counts as unknown,
    // so a new option has to be read above this line.
    var unknown = rest.FirstOrDefault(a => a.StartsWith('-'));
    if (unknown != null) throw new ArgumentException($"unknown option {unknown}");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("contact-sheets: " + e.Message + "\n" + Usage);
    return 2;
}
if (rest.Count >= 1 && rest[0] == "calibrate")
{
    // "calibrate NAME..." measures only the ambiences named.
    var only = rest.Skip(1).ToList();
    // The mean loudness of each movement sound at a fast drag over 12 seeds, and the trim that brings it to the family's.
    for (int m = 0; m < SlimeSounds.MovementNames.Length && only.Count == 0; m++)
    {
        var l = Enumerable.Range(0, 12).Select(k => Loudness.Integrated(SlimeSounds.RenderMovement(m, SlimeSounds.FastSpeed, 4, 1000 + k))).ToArray();
        // Averages power, not decibels, so loud seeds weigh more: -20 and -10 give about -12.6,
        // not -15.
        double mean = 10 * Math.Log10(l.Average(v => Math.Pow(10, v / 10)));
        // The gap in decibels becomes an amplitude factor, hence 20 rather than 10: 6 dB too quiet
        // about doubles the present trim.
        float trim = SlimeSounds.MovementRecipes[m].Trim * (float)Math.Pow(10, (SlimeSounds.MovementLufs - mean) / 20);
        // The highest peak of four other seeds at five times the speed; it is only printed and
        // does not affect the trim.
        var tp = Enumerable.Range(0, 4).Max(k => Loudness.Db(Loudness.TruePeak(SlimeSounds.RenderMovement(m, 5 * SlimeSounds.FastSpeed, 4, 2000 + k))));
        Console.WriteLine($"{SlimeSounds.MovementNames[m],-14} mean {mean:F2} LUFS (spread {l.Min():F1}..{l.Max():F1}), trim {trim:F3}; true peak at five fingers {tp:F2} dBTP");
    }
    // The ambiences: a minute each at four seeds without the leveller, the trim found in two rounds (the soft knee
    // bends the loudest moments, so a trim far off measures a little wrong the first time).
    foreach (var name in AmbientSounds.Names.Where(n => only.Count == 0 || only.Contains(n)))
    {
        // A factor on top of the present trim, corrected after each round: 3 dB too quiet, then
        // 0.5 dB, gives 1.41 * 1.06, about 1.50.
        float scale = 1;
        double mean = 0, lo = 0, hi = 0, tp = 0;
        for (int round = 0; round < 2; round++)
        {
            // Each seed has its own synth, so the runs share none. Their order may vary, which is
            // harmless as only mean, minimum and maximum are used.
            var runs = Enumerable.Range(0, 4).AsParallel().Select(k => { var g = AmbientSounds.Synth(name, 3000 + k, scale); g.Levelling = false; return AmbientSounds.Render(g, 60); }).ToArray();
            var l = runs.Select(st => Loudness.Integrated(st, 2)).ToArray();
            mean = 10 * Math.Log10(l.Average(v => Math.Pow(10, v / 10)));
            lo = l.Min(); hi = l.Max();
            tp = runs.Max(st => Loudness.Db(Loudness.TruePeak(st, 2)));
            scale *= (float)Math.Pow(10, (AmbientSounds.AmbienceLufs - mean) / 20);
        }
        // The figures were measured before the last correction, while the trim includes it.
        Console.WriteLine($"Ambient {name,-8} last round mean {mean:F2} LUFS (spread {lo:F1}..{hi:F1}, true peak up to {tp:F2} dBTP), trim {AmbientSounds.TrimOf(name) * scale:F4}");
    }
    return 0;
}
// Without a folder this is passed over, and "analyse" is then refused below as an unknown sheet.
if (rest.Count >= 2 && rest[0] == "analyse")
{
    SoundFigures.AnalyseFolder(rest[1]);
    return 0;
}
if (rest.Count >= 2 && rest[0] == "mix")
{
    var spec = partsSpec;
    // "a:0-12.5,b:12.5-20" gives (a, 0, 12.5) and (b, 12.5, 20). The invariant culture keeps the
    // point a decimal sign on every system.
    var parts = spec == null ? new List<(string, double, double)>() : spec.Split(',').Select(p =>
    {
        var kv = p.Split(':'); var ft = kv[1].Split('-');
        return (kv[0], double.Parse(ft[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(ft[1], System.Globalization.CultureInfo.InvariantCulture));
    }).ToList();
    Console.WriteLine(SoundFigures.Mix(rest[1], outDir, parts));
    return 0;
}
var what = rest.Count > 0 ? rest : new List<string> { "all" };
string[] kinds = { "slimes", "scenes", "textures", "decorations", "game-art", "sounds", "timings", "all" };
// All names are checked before any work starts, so one typo stops the command with nothing drawn.
if (what.FirstOrDefault(w => !kinds.Contains(w)) is { } odd)
{
    Console.Error.WriteLine($"contact-sheets: no such sheet '{odd}'\n" + Usage);
    return 2;
}
bool all = what.Contains("all");
Directory.CreateDirectory(outDir);
int failed = 0;
var sw = Stopwatch.StartNew();
// The first exception skips the remaining sheets; those already written stay on disk.
try
{
    if (all || what.Contains("textures")) Console.WriteLine(Pictures.TextureSheet(outDir));
    if (all || what.Contains("decorations")) Console.WriteLine(Pictures.DecorationSheet(outDir));
    if (all || what.Contains("game-art")) Console.WriteLine(Pictures.GameArtSheet(outDir));
    if (all || what.Contains("sounds")) Console.WriteLine(Sounds.WriteAll(outDir));
    if (all || what.Contains("timings")) Timings.Report(Console.Out);
    // Runs only when named, also beside "all". It borrows App, Jobs and Scale from the slime
    // options.
    if (what.Contains("scenes"))
    {
        var (path, errors) = SceneSheets.Write(outDir, slimeOptions.App, sceneSizes, slimeOptions.Jobs, slimeOptions.Scale);
        Console.WriteLine(path);
        failed += errors;
    }
    if (all || what.Contains("slimes"))
    {
        var (path, errors) = SlimeSheets.Write(outDir, slimeOptions);
        Console.WriteLine(path);
        failed += errors;
    }
}
catch (Exception e)
{
    Console.Error.WriteLine("contact-sheets: " + e.Message);
    return 1;
}
Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:F1} s; files in {outDir}");
// Failed runs of the app are only counted, so the sheets may be written and the exit code still be
// 1.
return failed == 0 ? 0 : 1;
