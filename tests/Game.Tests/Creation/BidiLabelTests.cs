/*
 * Checks that Unicode direction controls are removed on each way a label can enter: from a file
 * name, from a name already stored, from an imported file and from typed text. The theory runs the
 * pure name functions once per control character, while the facts use a CreationKit with real
 * files and the slime scene.
 */
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Creation;

/// <summary>Direction controls never reach a label or a file name, wherever the text comes from.</summary>
public class BidiLabelTests
{
    /// <summary>
    /// A fixed time is passed in, so no result depends on the clock.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc);

    public static TheoryData<char> Controls()
    {
        var d = new TheoryData<char>();
        foreach (var c in "\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069") d.Add(c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void Labels_and_file_names_lose_every_direction_control(char c)
    {
        string spoof = $"my{c}gpj.exe{c}slime";
        Assert.Equal("mygpj.exeslime", SlimeTrade.LabelFromFileName(spoof));
        // The file name loses the dot as well, which the label above keeps.
        Assert.Equal("mygpjexeslime", SlimeTrade.FileNameFor(spoof));
        Assert.Equal("mygpj.exeslime", Slimer.GetSlimeLabel(SlimeStorage.CreateUserFname(spoof, Now)));
        // A name stored with the control inside its label reads without it.
        string old = SlimeStorage.USER_SLIME_PREFIX + "123@" + GameUtils.Base64Encode(spoof);
        Assert.Equal("mygpj.exeslime", Slimer.GetSlimeLabel(old));
    }

    [Fact]
    public void A_dropped_file_named_with_an_override_imports_with_a_plain_label()
    {
        using var k = new CreationKit();
        var file = SlimeTrade.Export(SlimeTrade.RecordOf(k.Slime), "x", k.Folders.Root);
        // The export is renamed on disk, so the control can come only from the file name, not from
        // the record inside.
        var spoofed = Path.Combine(k.Folders.Root, "Cute\u202Emls.exe.slm");
        File.Move(file, spoofed);
        var imported = SlimeTrade.Import(spoofed, Now);
        Assert.Equal("Cutemls.exe", Slimer.GetSlimeLabel(imported.Name));
        Assert.Equal("Cutemls.exe", StoredSlimes.List().Single().Label);
    }

    [Fact]
    public void A_typed_label_loses_them_too()
    {
        using var k = new CreationKit();
        k.Slime.creator.OnFilenameInputEndEdit("\u2067Bubble\u2069gum\u200F");
        Assert.Equal("Bubblegum", k.Slime.displayLabel);
    }
}
