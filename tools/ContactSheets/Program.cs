using System.Diagnostics;
using Gloop.Tools.ContactSheets;

// contact-sheets [slimes|textures|decorations|sounds|timings|all] [--out DIR] [--size WxH] [--slimes A-B]
var args2 = args.ToList();
string Option(string name, string fallback)
{
    int i = args2.IndexOf(name);
    if (i < 0 || i + 1 >= args2.Count) return fallback;
    string v = args2[i + 1];
    args2.RemoveRange(i, 2);
    return v;
}
string outDir = Path.GetFullPath(Option("--out", Path.Combine(Path.GetTempPath(), "gloop-content")));
string size = Option("--size", "180x320");
string range = Option("--slimes", $"0-{Gloop.Game.Scenes.SlimePresets.Count - 1}");
var what = args2.Count > 0 ? args2 : new List<string> { "all" };
if (what.Contains("--help") || what.Contains("-h"))
{
    Console.WriteLine("contact-sheets [slimes|textures|decorations|sounds|timings|all] [--out DIR] [--size WxH] [--slimes A-B]");
    return 0;
}
Directory.CreateDirectory(outDir);
bool all = what.Contains("all");
int failed = 0;
var sw = Stopwatch.StartNew();
try
{
    if (all || what.Contains("textures")) Console.WriteLine(Pictures.TextureSheet(outDir));
    if (all || what.Contains("decorations")) Console.WriteLine(Pictures.DecorationSheet(outDir));
    if (all || what.Contains("sounds")) Console.WriteLine(Sounds.WriteAll(outDir));
    if (all || what.Contains("timings")) Timings.Report(Console.Out);
    if (all || what.Contains("slimes"))
    {
        var (path, errors) = SlimeSheets.Write(outDir, size, range);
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
