using System.Diagnostics;
using Gloop.Tools.ContactSheets;

const string Usage = """
    contact-sheets [slimes|scenes|textures|decorations|game-art|sounds|timings|all] [--out DIR]
        scenes: [--sizes WxH,WxH...] [--app GLOOP_DLL] [--jobs N] [--scale N]   (not part of "all")
        slimes: [--size WxH] [--slimes A-B] [--play SCRIPT] [--app GLOOP_DLL] [--scene NAME|none] [--jobs N]
                [--scale N] [--per-row N] [--stacked] [--gap N]
    """;
var rest = args.ToList();
string? Option(string name)
{
    int i = rest.IndexOf(name);
    if (i < 0) return null;
    if (i + 1 >= rest.Count) throw new ArgumentException($"{name} needs a value");
    string v = rest[i + 1];
    rest.RemoveRange(i, 2);
    return v;
}
bool Flag(string name) => rest.Remove(name);
int Number(string name, int fallback, int min, int max)
{
    var v = Option(name);
    if (v is null) return fallback;
    if (int.TryParse(v, out int n) && n >= min && n <= max) return n;
    throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not '{v}'");
}
if (rest.Contains("--help") || rest.Contains("-h"))
{
    Console.WriteLine(Usage);
    return 0;
}
string outDir;
SlimeSheetOptions slimeOptions;
string[] sceneSizes;
try
{
    outDir = Path.GetFullPath(Option("--out") ?? Path.Combine(Path.GetTempPath(), "gloop-content"));
    string? scene = Option("--scene");
    sceneSizes = Option("--sizes")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? SceneSheets.DefaultSizes;
    slimeOptions = new SlimeSheetOptions
    {
        Size = Option("--size"),
        Range = Option("--slimes") ?? $"0-{Gloop.Game.Scenes.SlimePresets.Count - 1}",
        Play = Option("--play"),
        App = Option("--app"),
        Scene = scene == "none" ? null : scene ?? "SlimeScene",
        Jobs = Number("--jobs", 3, 1, 32),
        Scale = Number("--scale", 1, 1, 32),
        PerRow = Number("--per-row", 6, 1, 100),
        Gap = Number("--gap", 8, 0, 100),
        Stacked = Flag("--stacked"),
    };
    var unknown = rest.FirstOrDefault(a => a.StartsWith('-'));
    if (unknown != null) throw new ArgumentException($"unknown option {unknown}");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("contact-sheets: " + e.Message + "\n" + Usage);
    return 2;
}
var what = rest.Count > 0 ? rest : new List<string> { "all" };
string[] kinds = { "slimes", "scenes", "textures", "decorations", "game-art", "sounds", "timings", "all" };
if (what.FirstOrDefault(w => !kinds.Contains(w)) is { } odd)
{
    Console.Error.WriteLine($"contact-sheets: no such sheet '{odd}'\n" + Usage);
    return 2;
}
bool all = what.Contains("all");
Directory.CreateDirectory(outDir);
int failed = 0;
var sw = Stopwatch.StartNew();
try
{
    if (all || what.Contains("textures")) Console.WriteLine(Pictures.TextureSheet(outDir));
    if (all || what.Contains("decorations")) Console.WriteLine(Pictures.DecorationSheet(outDir));
    if (all || what.Contains("game-art")) Console.WriteLine(Pictures.GameArtSheet(outDir));
    if (all || what.Contains("sounds")) Console.WriteLine(Sounds.WriteAll(outDir));
    if (all || what.Contains("timings")) Timings.Report(Console.Out);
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
return failed == 0 ? 0 : 1;
