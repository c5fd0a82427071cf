using System.Text;
using System.Text.RegularExpressions;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Decorations;
using Gloop.Game.Feedback;
using Gloop.Game.Modes;
using Gloop.Game.Monetization;
using Gloop.Game.Onboarding;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests;

/// <summary>The game's folders have a direction. A folder uses another when one of its files names a type declared
/// in the other (the scan reads the source with comments and string literals blanked out, and counts whole
/// identifiers not reached through a dot). The plain simulation and the helpers use no other folder of the game, the
/// records only those (<see cref="LowerFolders"/>); no two folders use each other beyond the pairs listed in
/// <see cref="KnownMutualPairs"/>, each with the reason it is still there. The list only shrinks: a pair that is no
/// longer mutual must leave it.</summary>
public partial class SourceLayoutTests
{
    /// <summary>The folder name of the files directly in src/Game (the boot, the options, the settings keys).</summary>
    const string GameRoot = "(root)";

    /// <summary>The folders at the bottom and the only folders of the game each may use (the engine they all may):
    /// the plain slime sheet and the helpers use none, the records only those two.</summary>
    static readonly Dictionary<string, string[]> LowerFolders = new()
    {
        ["simulation"] = [],
        ["util"] = [],
        ["records"] = ["simulation", "util"],
    };

    /// <summary>Pairs of folders that use each other today, alphabetically ordered, each with why. Remove a line when
    /// its pair is taken apart; never add one.</summary>
    static readonly Dictionary<(string, string), string> KnownMutualPairs = new()
    {
        [(GameRoot, "modes")] = "GameOptions has an option named Slime, the modes' type name (the scan counts names); the modes read SettingKeys at the root",
        [(GameRoot, "scenes")] = "Boot registers the scene builders; the scenes read Boot, GameInfo and SettingKeys from the root",
        [(GameRoot, "shell")] = "Boot starts the shell's services (SettingManager, KeyboardFocus, …); the shell reads SettingKeys at the root",
        [("catalogue", "creation")] = "the catalogue opens the CreationPanel; creation switches slimes through the catalogue's SlimeSwitcher",
        [("catalogue", "scenes")] = "PlaySlimeWithIndex loads the slime scene by its builder's name; the scene builders set the catalogue up",
        [("catalogue", "shell")] = "the catalogue uses the shell's header and icons; the shell's menu starts slimes (PlaySlimeWithIndex)",
        [("catalogue", "slimes")] = "the catalogue drives the live Slimer; Slimer reads the built-in slimes and the pending play",
        [("content", "modes")] = "the content tables list the modes' SlimeType kinds; the modes load their sounds and materials from content",
        [("creation", "scenes")] = "the stored-slime shelf loads the slime scene by its builder's name; the scenes lay out the creation panels",
        [("creation", "slimes")] = "creation edits the live Slimer; Slimer hands its save, share and recolour work to creation",
        [("decorations", "slimes")] = "the decorations read the live Slimer; Slimer owns and starts SlimeDecorations",
        [("feedback", "slimes")] = "sound and shake read the live Slimer; Slimer owns MovementSound and ShakeDetector",
        [("modes", "scenes")] = "the side games load other scenes by their builders; the scene builders compose the modes' parts",
        [("monetization", "platform")] = "the ad manager uses the platform's ad types; the platform's house ads stand in for AdNetwork",
        [("monetization", "scenes")] = "the ad flows return to scenes by their builders; the scenes place the ad views",
        [("monetization", "shell")] = "the no-internet popup starts the shell's QuitAsk; the shell shows rewarded ads and the no-internet popup",
        [("onboarding", "slimes")] = "the onboarding reads the live Slimer; Slimer starts SlimeOnboarding",
        [("platform", "scenes")] = "the house-ad overlay loads scenes by their builders; the scenes place the house ads",
        [("platform", "shell")] = "the platform's prompts use the shell's Modal and LoadScene; the shell shows consent and house ads",
        [("scenes", "shell")] = "the scene builders compose the shell's parts; the shell's navigation names the builders' scenes",
    };

    /// <summary>The folder of a file of src/Game given its path from src/Game: "shell/Gear.cs" → "shell",
    /// "Boot.cs" → <see cref="GameRoot"/>.</summary>
    static string FolderOf(string relativeToGame)
    {
        string[] parts = relativeToGame.Replace('\\', '/').Split('/');
        return parts.Length == 1 ? GameRoot : parts[0];
    }

    /// <summary>The text of a C# file with its comments, string and character literals replaced by blanks, so that
    /// only code is left to scan (an interpolated string's holes are blanked with it).</summary>
    public static string CodeOnly(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            char next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
                sb.Append(' ');
            }
            else if (c == '/' && next == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + 2;
                sb.Append(' ');
            }
            else if (c == '"' && i + 2 < text.Length && next == '"' && text[i + 2] == '"')
            {
                // A raw string literal: as many quotes close it as opened it.
                int n = 0;
                while (i < text.Length && text[i] == '"') { n++; i++; }
                int end = text.IndexOf(new string('"', n), i, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + n;
                sb.Append(' ');
            }
            else if (c == '"' || c == '\'')
            {
                bool verbatim = i > 0 && (text[i - 1] == '@' || i > 1 && text[i - 1] == '$' && text[i - 2] == '@');
                i++;
                while (i < text.Length)
                {
                    if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') { i += 2; continue; }
                    if (!verbatim && text[i] == '\\') { i += 2; continue; }
                    if (text[i] == c || text[i] == '\n') { i++; break; }
                    i++;
                }
                sb.Append(' ');
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^using (\w+)\s*=", RegexOptions.Multiline)]
    private static partial Regex UsingAlias();

    // Any type declaration, nested ones included.
    [GeneratedRegex(@"\b(?:class|struct|enum|interface|record(?!\s+struct))\s+(\w+)")]
    private static partial Regex AnyType();

    [Theory]
    [InlineData("var a = Slimer.instance; // SlimeSheet\n", "Slimer", "SlimeSheet")]
    [InlineData("/* SlimeSheet */ int x = 1;", "int", "SlimeSheet")]
    [InlineData("Log.Info(\"Slimer \\\" SlimeSheet\"); Boot.Run();", "Boot", "SlimeSheet")]
    [InlineData("string s = @\"a \"\" SlimeSheet\"; Gear g;", "Gear", "SlimeSheet")]
    [InlineData("string s = \"\"\"\n SlimeSheet \" \n\"\"\"; Gear g;", "Gear", "SlimeSheet")]
    [InlineData("char q = '\"'; Gear g; string s = \"SlimeSheet\";", "Gear", "SlimeSheet")]
    public void Code_scan_keeps_code_and_blanks_comments_and_strings(string text, string kept, string dropped)
    {
        var ids = Identifier().Matches(CodeOnly(text)).Select(m => m.Value).ToHashSet();
        Assert.Contains(kept, ids);
        Assert.DoesNotContain(dropped, ids);
    }

    /// <summary>For each folder of src/Game, the other folders whose types its files name, with those types.</summary>
    public static Dictionary<string, SortedDictionary<string, SortedSet<string>>> FolderDependencies()
    {
        string game = Path.Combine(RepoRoot(), "src", "Game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"))
            .Select(p => (folder: FolderOf(Path.GetRelativePath(game, p)), code: CodeOnly(File.ReadAllText(p))))
            .ToList();
        // A type name declared in two folders says nothing about which one is meant; such names are left out.
        var declaredIn = files
            .SelectMany(f => TopLevelType().Matches(f.code).Select(m => (type: m.Groups[1].Value, f.folder)))
            .Distinct()
            .GroupBy(x => x.type)
            .Where(g => g.Count() == 1)
            .ToDictionary(g => g.Key, g => g.Single().folder);
        // A folder's own types, nested ones included, are its own even when another folder has a type of that name.
        var own = files.GroupBy(f => f.folder)
            .ToDictionary(g => g.Key, g => g.SelectMany(f => AnyType().Matches(f.code).Select(m => m.Groups[1].Value)).ToHashSet());
        var namespaces = files.Select(f => f.folder).Where(f => f != GameRoot).Select(Pascal).Append("Game").ToHashSet();
        var uses = files.Select(f => f.folder).Distinct()
            .ToDictionary(f => f, _ => new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal));
        foreach (var (folder, code) in files)
        {
            // A using alias (using Scenes_ = Gloop.Game.Scenes;) qualifies names as its namespace does.
            var qualifiers = UsingAlias().Matches(code).Select(m => m.Groups[1].Value).Concat(namespaces).ToHashSet();
            foreach (Match m in Identifier().Matches(code))
                if (declaredIn.TryGetValue(m.Value, out var other) && other != folder && !own[folder].Contains(m.Value)
                    && !IsMemberAccess(code, m.Index, qualifiers))
                {
                    if (!uses[folder].TryGetValue(other, out var types))
                        uses[folder][other] = types = new SortedSet<string>(StringComparer.Ordinal);
                    types.Add(m.Value);
                }
        }
        return uses;
    }

    /// <summary>Whether the name at <paramref name="at"/> follows a dot after something other than a namespace: a
    /// member (<c>StoredClass.Slime</c>) or a nested type (<c>SlimeData.SlimeType</c>), not the folder's type of that
    /// name. <c>Shell.QuitAsk</c> and <c>Gloop.Game.Records.SlimeData</c> still name the folder's types.</summary>
    static bool IsMemberAccess(string code, int at, ISet<string> namespaces)
    {
        int i = at - 1;
        while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
        if (i < 0 || code[i] != '.') return false;
        i--;
        while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
        int end = i + 1;
        while (i >= 0 && (char.IsLetterOrDigit(code[i]) || code[i] == '_')) i--;
        return !namespaces.Contains(code[(i + 1)..end]);
    }

    [Theory]
    [InlineData("x = StoredClass.Slime;", "Slime", true)]
    [InlineData("(SlimeData.SlimeType)v", "SlimeType", true)]
    [InlineData("Shell.QuitAsk.Ensure();", "QuitAsk", false)]
    [InlineData("Gloop.Game.Records.SlimeData d;", "SlimeData", false)]
    [InlineData("new Slime();", "Slime", false)]
    public void Member_access_is_told_from_a_type_name(string code, string name, bool member) =>
        Assert.Equal(member, IsMemberAccess(code, code.IndexOf(name, StringComparison.Ordinal), new HashSet<string> { "Shell", "Records", "Game" }));

    /// <summary>The pairs of folders that use each other, each ordered alphabetically.</summary>
    public static SortedSet<(string, string)> MutualPairs(Dictionary<string, SortedDictionary<string, SortedSet<string>>> uses)
    {
        var pairs = new SortedSet<(string, string)>();
        foreach (var (a, targets) in uses)
            foreach (string b in targets.Keys)
                if (string.CompareOrdinal(a, b) < 0 && uses.TryGetValue(b, out var back) && back.ContainsKey(a))
                    pairs.Add((a, b));
        return pairs;
    }

    /// <summary>"a -> b (T1, T2, …)": which of b's types a names, the first few.</summary>
    static string Uses(Dictionary<string, SortedDictionary<string, SortedSet<string>>> uses, string a, string b) =>
        $"{a} -> {b} ({string.Join(", ", uses[a][b].Take(4))}{(uses[a][b].Count > 4 ? ", …" : "")})";

    [Fact]
    public void The_lower_folders_use_only_the_folders_below_them()
    {
        var uses = FolderDependencies();
        // The scan sees the component composing the sheet, or it sees nothing at all.
        Assert.Contains("SlimeSheet", uses["slimes"]["simulation"]);
        var wrong = LowerFolders
            .Where(f => uses.ContainsKey(f.Key))
            .SelectMany(f => uses[f.Key].Keys.Where(b => !f.Value.Contains(b)).Select(b => Uses(uses, f.Key, b)))
            .ToList();
        Assert.True(wrong.Count == 0, "lower folders that reach up:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void No_folders_use_each_other_beyond_the_known_pairs()
    {
        var uses = FolderDependencies();
        var pairs = MutualPairs(uses);
        var added = pairs.Where(p => !KnownMutualPairs.ContainsKey(p))
            .Select(p => $"{Uses(uses, p.Item1, p.Item2)}; {Uses(uses, p.Item2, p.Item1)}").ToList();
        var gone = KnownMutualPairs.Keys.Where(p => !pairs.Contains(p)).Select(p => $"{p.Item1} <-> {p.Item2}").ToList();
        Assert.True(added.Count == 0, $"{added.Count} pairs of folders use each other and are not known (make one of them not use the other):\n"
            + string.Join('\n', added));
        Assert.True(gone.Count == 0, "known pairs that no longer use each other (remove them from the list):\n" + string.Join('\n', gone));
    }
}
