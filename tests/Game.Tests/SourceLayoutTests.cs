using System.Text.RegularExpressions;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests;

/// <summary>The source tree keeps the shape the code is read by: a file's namespace follows its folder (the
/// engine is one namespace, its folders only group its files) and every file holds one top-level type named
/// like the file.</summary>
public partial class SourceLayoutTests
{
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Gloop.slnx) was not found above " + AppContext.BaseDirectory);
    }

    static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"));

    /// <summary>The namespace a file in src/ must declare: src/Game/shell/X.cs → Gloop.Game.Shell.</summary>
    public static string ExpectedNamespace(string relativePath)
    {
        string[] parts = relativePath.Replace('\\', '/').Split('/');
        if (parts.Length < 3 || parts[0] != "src") throw new ArgumentException("not a file under src/: " + relativePath);
        return parts[1] switch
        {
            "Game" => string.Join('.', new[] { "Gloop", "Game" }.Concat(parts[2..^1].Select(Pascal))),
            "Engine" => "Gloop.Engine",
            "Engine.Desktop" => "Gloop.Engine.Desktop",
            "App" => "Gloop.App",
            string other => throw new ArgumentException("unknown project folder " + other),
        };
    }

    static string Pascal(string folder) => char.ToUpperInvariant(folder[0]) + folder[1..];

    [GeneratedRegex(@"^namespace ([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^(?:public |internal |file )?(?:static |sealed |abstract |readonly |partial |ref |unsafe )*(?:class|struct|record struct|record|enum|interface|delegate [\w<>\[\], ?]+?) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [Theory]
    [InlineData("src/Game/shell/Gear.cs", "Gloop.Game.Shell")]
    [InlineData("src/Game/Boot.cs", "Gloop.Game")]
    [InlineData("src/Engine/Physics/Rigidbody.cs", "Gloop.Engine")]
    [InlineData("src/Engine.Desktop/GLRenderer.cs", "Gloop.Engine.Desktop")]
    [InlineData("src/App/AppRun.cs", "Gloop.App")]
    public void Namespace_rule_maps_folders(string path, string expected) =>
        Assert.Equal(expected, ExpectedNamespace(path));

    /// <summary>Every file of src/ for which <paramref name="problem"/> (given the path from the repository root
    /// and the text) says what is wrong.</summary>
    static List<string> Offenders(Func<string, string, string?> problem)
    {
        string root = RepoRoot();
        var wrong = new List<string>();
        foreach (string file in SourceFiles(root))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (problem(rel, File.ReadAllText(file)) is string p) wrong.Add($"{rel}: {p}");
        }
        return wrong;
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        var wrong = Offenders((rel, text) =>
        {
            var m = NamespaceLine().Match(text);
            string expected = ExpectedNamespace(rel);
            return m.Success && m.Groups[1].Value == expected ? null
                : $"{(m.Success ? m.Groups[1].Value : "no file-scoped namespace")}, expected {expected}";
        });
        Assert.True(wrong.Count == 0, "files whose namespace does not follow their folder:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void Every_source_file_holds_one_top_level_type_named_like_the_file()
    {
        var wrong = Offenders((rel, text) =>
        {
            var names = TopLevelType().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();
            // Partial types spread over Name.Part.cs files; two names that differ only in case share one file,
            // since they could not be two files on a case-insensitive file system.
            string stem = Path.GetFileName(rel).Split('.')[0];
            bool ok = names.Count == 1 && names[0] == stem
                || names.Count == 2 && names.Contains(stem) && string.Equals(names[0], names[1], StringComparison.OrdinalIgnoreCase);
            return ok ? null : $"[{string.Join(", ", names)}]";
        });
        Assert.True(wrong.Count == 0, "files that do not hold exactly one top-level type named like the file:\n" + string.Join('\n', wrong));
    }
}
