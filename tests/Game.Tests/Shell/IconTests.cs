/*
 * Tests how slime icons are made, kept as files and read back at the next start. A test loads the
 * launch scene with icon making on, lets RunStudio wait until pictures, files and stamp are there,
 * then may spoil a file or the stamp. SlimeIcons.Reset with a newly loaded menu scene plays the
 * part of a second start in the same process. What was made or read is told from the log, so the
 * log is cleared between the two starts.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Shell;

public class IconTests
{
    /// <summary>
    /// Waits in the order the work is finished: pictures ready, summary logged, cache reading over,
    /// icon files written and last the stamp. The loops have upper limits, so a failure ends in the
    /// caller's assertions and not in a hang.
    /// </summary>
    static void RunStudio(ShellKit k, int maxFrames = 600)
    {
        Until(k, () => SlimeIcons.AllReady && SlimeIcons.Pending == 0);
        for (int i = 0; i < 100 && !k.Logged("Slime icons: made") && !k.Logged("read from the cache"); i++) { Thread.Sleep(5); k.Host.Step(1); }
        for (int i = 0; i < 100 && SlimeIcons.LoadingCache; i++) { Thread.Sleep(5); k.Host.Step(1); }
        k.Host.Step(2);
        // The cache files are written on workers.
        for (int i = 0; i < 200 && SlimeIcons.AllNumbers.Any(n => !File.Exists(SlimeIcons.FileFor(n))); i++) Thread.Sleep(10);
        for (int i = 0; i < 200 && !File.Exists(Path.Combine(SlimeIcons.Folder, SlimeIcons.StampName)); i++) { Thread.Sleep(10); k.Host.Step(1); }
    }

    [Fact]
    public void A_first_start_makes_every_icon_keeps_them_and_the_next_start_reads_them_back()
    {
        using var k = new ShellKit(540, 960, makeIcons: true);
        k.Load(LaunchSceneBuilder.SceneName, 1);
        RunStudio(k);
        Assert.True(SlimeIcons.AllReady);
        Assert.Equal(Gloop.Game.Content.SlimeMaterialLibrary.Count + 8, SlimeIcons.Total);
        foreach (var n in SlimeIcons.AllNumbers) Assert.True(File.Exists(SlimeIcons.FileFor(n)), "icon " + n);
        Assert.True(File.Exists(Path.Combine(SlimeIcons.Folder, SlimeIcons.StampName)));
        var tex = SlimeIcons.Get(3)!;
        // The pixels are four bytes with alpha last, so index 3 is the alpha of the first corner
        // pixel.
        Assert.Equal(SlimeIcons.Size, tex.width);
        // Round: the corners are see-through, the middle is not.
        Assert.Equal(0, tex.RawArray[3]);
        // Byte offset of the centre pixel: row times width plus column, times four. With a size of
        // 4 it would be (2 x 4 + 2) x 4 = 40.
        int mid = (SlimeIcons.Size / 2 * SlimeIcons.Size + SlimeIcons.Size / 2) * 4;
        Assert.Equal(255, tex.RawArray[mid + 3]);

        // Next run: every picture comes from the cache and nothing is made.
        SlimeIcons.Reset();
        // Workers log too, hence the lock. Without clearing, the line from the first start would
        // satisfy or break the log checks below.
        lock (k.Host.LogLines) k.Host.LogLines.Clear();
        k.Load(MenuSceneBuilder.SceneName, 1);
        bool ready = Until(k, () => SlimeIcons.AllReady);
        Assert.True(ready, $"{SlimeIcons.ReadyCount} of {SlimeIcons.Total} ready, {SlimeIcons.Pending} pending; " + string.Join(" | ", LogTexts(k)));
        for (int i = 0; i < 200 && SlimeIcons.LoadingCache; i++) Thread.Sleep(5);
        Assert.Equal(0, SlimeIcons.Pending);
        Assert.True(k.Logged($"{SlimeIcons.Total} of {SlimeIcons.Total} read from the cache"));
        Assert.False(k.Logged("Slime icons: made"));
        // The cards show them.
        var card = SceneManager.FindAll<SlimeCard>(true).First(c => c.number == 5);
        k.Host.Step(1);
        // The same texture object, not merely an equal picture: the card uses the shared icon.
        Assert.Same(SlimeIcons.Get(5), card.icon!.texture);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("wrong-size")]
    [InlineData("missing")]
    public void A_damaged_or_missing_icon_is_logged_and_made_again(string damage)
    {
        using var k = new ShellKit(540, 960, makeIcons: true);
        k.Load(LaunchSceneBuilder.SceneName, 1);
        RunStudio(k);
        var path = SlimeIcons.FileFor(6);
        // Four kinds of damage to one icon: bytes that are no picture, a picture cut to a third, a
        // valid PNG of 8 x 8 pixels, and no file.
        switch (damage)
        {
            case "garbage": File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 }); break;
            case "truncated": { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..(b.Length / 3)]); break; }
            case "wrong-size": File.Copy(Path.Combine(AppContext.BaseDirectory, "tiny.png") is var t && File.Exists(t) ? t : WriteTinyPng(k), path, true); break;
            default: File.Delete(path); break;
        }
        SlimeIcons.Reset();
        lock (k.Host.LogLines) k.Host.LogLines.Clear();
        k.Load(MenuSceneBuilder.SceneName, 1);
        RunStudio(k);
        Assert.True(SlimeIcons.AllReady);
        Assert.Equal(SlimeIcons.Size, SlimeIcons.Get(6)!.width);
        // Exactly one is made, so the undamaged icons were taken from the cache.
        Assert.True(k.Logged("Slime icons: made 1 in"));
        // A missing file needs no log line of its own. The path may be logged with forward
        // slashes, so both spellings are accepted.
        if (damage != "missing") Assert.True(k.Logged("icon " + path.Replace("\\", "/", StringComparison.Ordinal)) || k.Logged(path));
        Assert.Empty(k.Errors());
        byte[]? back = null;
        // RunStudio just checks that the files exist, which a damaged one does too, so this waits
        // until the worker's new file can be decoded.
        for (int i = 0; i < 200 && (back = SlimeIcons.TryDecode(path)) == null; i++) Thread.Sleep(10);
        Assert.NotNull(back);
    }

    [Fact]
    public void A_stale_stamp_makes_all_icons_again()
    {
        using var k = new ShellKit(540, 960, makeIcons: true);
        k.Load(LaunchSceneBuilder.SceneName, 1);
        RunStudio(k);
        // The icon files stay intact; a stamp with other text is enough to have the full set made
        // again.
        File.WriteAllText(Path.Combine(SlimeIcons.Folder, SlimeIcons.StampName), "gloop-icons 0 256");
        SlimeIcons.Reset();
        lock (k.Host.LogLines) k.Host.LogLines.Clear();
        k.Load(MenuSceneBuilder.SceneName, 1);
        RunStudio(k);
        Assert.True(k.Logged($"Slime icons: made {SlimeIcons.Total} in"));
    }

    /// <summary>Frames with a little real time between them (the cache is read and written on workers), up to 10 s.</summary>
    static bool Until(ShellKit k, Func<bool> cond)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!cond() && sw.Elapsed.TotalSeconds < 10) { k.Host.Step(1); Thread.Sleep(2); }
        // Asked once more after the loop, so a timeout returns false and a condition met at the
        // last moment still counts.
        return cond();
    }

    /// <summary>
    /// The list is copied inside the lock, so the caller can go through it while workers keep
    /// logging.
    /// </summary>
    static List<string> LogTexts(ShellKit k) { lock (k.Host.LogLines) return k.Host.LogLines.Select(l => l.text).Where(t => !t.Contains("stand-in")).ToList(); }

    static string WriteTinyPng(ShellKit k)
    {
        var t = new Texture2D(8, 8);
        var p = Path.Combine(k.Data, "tiny.png");
        File.WriteAllBytes(p, TexturePng.Encode(t));
        return p;
    }
}
