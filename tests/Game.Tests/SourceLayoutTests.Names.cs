using System.Reflection;
using System.Text.RegularExpressions;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Monetization;
using Gloop.Game.Platform;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests;

/// <summary>Scene names and settings keys are written once: each scene name is the <c>SceneName</c> constant of its
/// builder, <see cref="Boot.Scenes"/> registers every builder, and whatever the code asks to load names a registered
/// scene; every settings key is a constant of <see cref="SettingKeys"/>, with the strings users' files hold.</summary>
public partial class SourceLayoutTests
{
    static HashSet<string> RegisteredScenes() => Boot.Scenes.Select(s => s.name).ToHashSet();

    /// <summary>The types of the game with a <c>public const string SceneName</c>: the scene builders.</summary>
    static Dictionary<string, string> SceneBuilders() => typeof(Boot).Assembly.GetTypes()
        .Select(t => (t, f: t.GetField("SceneName", BindingFlags.Public | BindingFlags.Static)))
        .Where(x => x.f is { IsLiteral: true } && x.f.FieldType == typeof(string))
        .ToDictionary(x => x.t.Name, x => (string)x.f!.GetRawConstantValue()!);

    [Fact]
    public void Every_scene_builder_is_registered_once_and_only_builders_are()
    {
        var names = Boot.Scenes.Select(s => s.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(SceneBuilders().Values.Order(), names.Order());
    }

    // The first argument of every call that loads or looks up a scene by name.
    [GeneratedRegex(@"\b(?:LoadScene|LoadSceneAsync|LoadNow|LoadIfRegistered|SceneExists|IsRegistered)\(\s*([^,()]+?)\s*[,)]")]
    private static partial Regex SceneCall();

    // The active scene's name compared with something.
    [GeneratedRegex(@"GetActiveScene\(\)\.name\s*[!=]=\s*([^\s)&|;]+)")]
    private static partial Regex SceneCompare();

    [GeneratedRegex(@"^(\w+)\.SceneName$")]
    private static partial Regex BuilderConstant();

    /// <summary>What is wrong with one scene argument found in the source: a literal, or a constant of a type that is
    /// not a registered builder. A variable (a promotion's scene, the play script's argument) is checked where its
    /// value comes from (the data test below, or <c>SceneManager</c>'s error for an unknown name).</summary>
    static string? SceneArgumentProblem(string arg, IReadOnlyDictionary<string, string> builders, ISet<string> registered)
    {
        if (arg.StartsWith('"')) return $"the literal {arg} (use the builder's SceneName)";
        var m = BuilderConstant().Match(arg);
        if (!m.Success) return null;
        string type = m.Groups[1].Value;
        return builders.TryGetValue(type, out var name) && registered.Contains(name) ? null : $"{arg} is not a registered builder's";
    }

    [Theory]
    [InlineData("\"mainScene\"", true)]
    [InlineData("MenuSceneBuilder.SceneName", false)]
    [InlineData("GameHeader.SceneName", true)]
    [InlineData("p.Scene", false)]
    public void Scene_argument_rule_tells_literals_and_unknown_builders(string arg, bool wrong) =>
        Assert.Equal(wrong, SceneArgumentProblem(arg, SceneBuilders(), RegisteredScenes()) != null);

    [Fact]
    public void Every_scene_the_source_loads_is_a_registered_builder_constant()
    {
        var builders = SceneBuilders();
        var registered = RegisteredScenes();
        var wrong = Offenders((rel, text) =>
        {
            var problems = SceneCall().Matches(text).Concat(SceneCompare().Matches(text))
                .Select(m => SceneArgumentProblem(m.Groups[1].Value, builders, registered))
                .OfType<string>().ToList();
            return problems.Count == 0 ? null : string.Join("; ", problems);
        });
        Assert.True(wrong.Count == 0, "scenes loaded by a name that is not a registered builder's constant:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void Every_scene_named_in_the_game_s_tables_is_registered()
    {
        var registered = RegisteredScenes();
        _ = new HeadlessHost();
        var named = HousePromotion.All.Select(p => ($"house ad '{p.Title}'", p.Scene))
            .Concat(MenuSceneBuilder.MoreFun.Select(g => ($"menu card '{g.title}'", g.scene)))
            .Concat(SideGameFrame.Games.Select(g => ($"side-game bar '{g.label}'", g.scene)))
            .Concat(AdsManager.PlayScenes.Select(s => ("play scene of the ads", s)))
            .Append(("the slime cards' scene", new GameObject("Card").AddComponent<PlaySlimeWithIndex>().sceneName))
            .Append(("the header's home", new GameObject("Header").AddComponent<GameManager>().homeScene));
        var unknown = named.Where(n => !registered.Contains(n.Item2)).Select(n => $"{n.Item1}: '{n.Item2}'").ToList();
        Assert.True(unknown.Count == 0, "scenes named in tables that no builder registers:\n" + string.Join('\n', unknown));
    }

    // A settings call whose key is written out as a literal.
    [GeneratedRegex(@"\bSettings\.(?:Get|Set|Has|Delete)\w*\(\s*(""[^""]*"")")]
    private static partial Regex LiteralSettingsKey();

    [Fact]
    public void Settings_keys_are_written_only_in_SettingKeys()
    {
        var wrong = Offenders((rel, text) =>
        {
            if (!rel.StartsWith("src/Game/", StringComparison.Ordinal) || rel == "src/Game/SettingKeys.cs") return null;
            var literals = LiteralSettingsKey().Matches(text).Select(m => m.Groups[1].Value).ToList();
            return literals.Count == 0 ? null : string.Join(", ", literals);
        });
        Assert.True(wrong.Count == 0, "settings keys written as literals (name them in SettingKeys):\n" + string.Join('\n', wrong));
    }

    /// <summary>The stored files of earlier versions hold these strings; a key renamed would lose the user's state.</summary>
    [Theory]
    [InlineData(SettingKeys.Audio, "Audio")]
    [InlineData(SettingKeys.MenuPrivacyAccepted, "policy")]
    [InlineData(SettingKeys.LaunchPrivacyAccepted, "Policy")]
    [InlineData(SettingKeys.PrivacyPolicy, "PrivacyPolicy")]
    [InlineData(SettingKeys.RatePref, "RatePref")]
    [InlineData(SettingKeys.RateUs, "RateUs")]
    [InlineData(SettingKeys.Rate, "rate")]
    [InlineData(SettingKeys.Rating, "Rating")]
    [InlineData(SettingKeys.RandomPop, "RandomPop")]
    [InlineData(SettingKeys.PlayingSlimeIndex, "PlayingSlimeIndex")]
    [InlineData(SettingKeys.DemoDone, "DemoDone")]
    [InlineData(SettingKeys.CurrentPhase, "CurrentPhase")]
    [InlineData(SettingKeys.SquishHintSeen, "SquishHintSeen")]
    [InlineData(SettingKeys.MenuScroll, "_Container")]
    [InlineData(SettingKeys.Coins, "coins")]
    [InlineData(SettingKeys.Credits, "credits")]
    [InlineData(SettingKeys.PurchasedItem, "PurchasedItem")]
    [InlineData(SettingKeys.AppVersion, "appVersion")]
    [InlineData(SettingKeys.FirstRunTime, "FirstRunTime")]
    [InlineData(SettingKeys.SlimeName, "slimeName")]
    [InlineData(SettingKeys.ShareCount, "ShareCount")]
    [InlineData(SettingKeys.ShareExCount, "ShareExCount")]
    [InlineData(SettingKeys.StoreLink, "StoreLink")]
    [InlineData(SettingKeys.WebsiteUrl, "WebsiteUrl")]
    [InlineData(SettingKeys.TermsUrl, "TermsUrl")]
    [InlineData(SettingKeys.MenuPrivacyUrl, "MenuPrivacyUrl")]
    [InlineData(SettingKeys.FooterPrivacyUrl, "FooterPrivacyUrl")]
    [InlineData(SettingKeys.SettingsPrivacyUrl, "SettingsPrivacyUrl")]
    [InlineData(SettingKeys.DevMode, "DevMode")]
    [InlineData(SettingKeys.ShowAppOpen, "ShowAppOpen")]
    [InlineData(SettingKeys.FirstTimeHack, "FirstTimeHack")]
    [InlineData(SettingKeys.AdsRemoteStore, "AdsSettings_Key")]
    [InlineData(SettingKeys.HouseConsentStatus, "HouseConsent.Status")]
    [InlineData(SettingKeys.HouseConsentPersonalized, "HouseConsent.Personalized")]
    public void Settings_keys_keep_their_stored_strings(string key, string stored) => Assert.Equal(stored, key);

    [Fact]
    public void Settings_keys_are_distinct_and_every_one_is_pinned()
    {
        var keys = typeof(SettingKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        var pinned = typeof(SourceLayoutTests).GetMethod(nameof(Settings_keys_keep_their_stored_strings))!
            .GetCustomAttributes<InlineDataAttribute>().Select(a => (string)a.GetData(null!).First()[1]).ToHashSet();
        Assert.DoesNotContain(keys, k => !pinned.Contains(k));
        Assert.Equal("SlimeLock_7", SettingKeys.SlimeLock(7));
    }
}
