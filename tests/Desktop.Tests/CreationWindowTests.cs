/*
 * Drives the app through its window with play scripts and then checks the exit code, the output,
 * the files in the data folder and pixels of the screenshots. The static strings are script
 * snippets that the tests join in the order the creation sheet asks for: base, stirring,
 * decoration, perhaps a second stirring, label, save. Script writes the joined text to a file, and
 * RunScene or RunMenu starts the app with it on a data folder of the test's own. A second run on
 * the same data folder acts as a restart, and one on another folder as a second user. Stored
 * slimes are read back in the test process with the game's own SlimeFile, Slimer and StoredSlimes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Slimes;
using Gloop.Game.Storage;

namespace Gloop.Desktop.Tests;

/// <summary>Making, keeping, sharing and trading slimes in the real window (540 × 960). The scripts find the buttons
/// and cards by their object paths and wait for each to be shown, so neither the layout nor a slow start moves them.</summary>
public class CreationWindowTests
{
    /// <summary>Waits until the object is shown, then clicks it.</summary>
    static string Press(string path) => $"wait \"@{path}\"\nclick \"@{path}\"";

    // The bottom bar, the cards of the creation sheet, the stirring slider and the buttons under it.
    /// <summary>The first start of the slime scene shows the tour of the built-in slimes: skipped.</summary>
    static readonly string SkipTour = Press("Skip") + "\nwait 0.3";
    /// <summary>
    /// Each snippet is a wait line and a click line with no line break at the end, so in a script
    /// it must stand on a line of its own.
    /// </summary>
    static readonly string Make = Press("CreateBar/MakeButton"), Mine = Press("CreateBar/MySlimesButton"), Share = Press("CreateBar/ShareButton"),
        Export = Press("CreateBar/ExportButton");
    /// <summary>
    /// The choice of decoration changes the steps that follow: after Stars the scripts stir and
    /// press Next once more, after NoDecorations they go straight to the label.
    /// </summary>
    static readonly string FirstCard = Press("BaseStep/Grid/Base Bubblegum"), Stars = Press("DecorationStep/Grid/Deco Stars"),
        NoDecorations = Press("DecorationStep/Grid/NoDecorations"), Next = Press("StirStep/NextButton");
    /// <summary>The slider's handle, from where it rests at the left end, pulled past the right end.</summary>
    static readonly string Stir = "wait \"@StirSlider/Handle Slide Area/Handle\"\ndrag \"@StirSlider/Handle Slide Area/Handle\" 380 0 1.2";
    /// <summary>
    /// Save also waits for its button to disappear, so the step after it does not act on a sheet
    /// that is still open.
    /// </summary>
    static readonly string Save = Press("LabelStep/SaveButton") + "\nwait gone @LabelStep/SaveButton", Cancel = Press("CreateSheet/CancelButton");
    static readonly string SavePicture = Press("ShareSheet/SavePictureButton"), CancelShare = Press("ShareSheet/CancelShareButton");
    // The menu: the privacy notice's OK, the My slimes tab, its Mix a slime card.
    static readonly string PrivacyOk = Press("PrivacePop/AcceptBtn"), MySlimesTab = Press("TabBar/MySlimesTab"), MixCard = Press("MixSlimeCard");

    /// <summary>
    /// The app may still be writing the log. File.ReadAllText shares the file for reading only and
    /// can fail while a writer has it open, so this opens it with ReadWrite sharing. The text may
    /// stop in the middle of a line.
    /// </summary>
    static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    /// <summary>
    /// Counts by exact characters, without culture rules. The search moves on by one character, so
    /// overlapping matches count too: "aa" is found twice in "aaa". The text looked for must not be
    /// empty, or the search would run past the end and throw.
    /// </summary>
    static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// The C library's kill, so Unix only. It returns 0 when the signal was sent and -1 when not.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// Every SHOTS in the body becomes the test's folder, which is where the screenshots are looked
    /// for later. The file name is fixed, so a second call with the same folder overwrites the
    /// first script; the earlier run must have ended by then.
    /// </summary>
    static string Script(string dir, string body)
    {
        var p = Path.Combine(dir, "run.play");
        File.WriteAllText(p, body.Replace("SHOTS", dir));
        return p;
    }

    /// <summary>
    /// HOME points below the data folder, so shared and exported files stay out of the real home
    /// and a search through the data folder finds them. The environment is copied first, so the
    /// change stays with this run.
    /// </summary>
    static AppResult RunScene(string data, string script, int timeout = 90)
        => AppProcess.Run(new[] { "--data-dir", data, "--scene", "SlimeScene", "--mute", "--play", script },
            new Dictionary<string, string?>(Display.Env()) { ["HOME"] = Path.Combine(data, "home") }, timeout);

    /// <summary>
    /// As RunScene, but starting in the menu, where a fresh data folder brings up the privacy
    /// notice first; scripts for a first start have to press PrivacyOk.
    /// </summary>
    static AppResult RunMenu(string data, string script, int timeout = 90)
        => AppProcess.Run(new[] { "--data-dir", data, "--scene", "mainScene", "--mute", "--play", script },
            new Dictionary<string, string?>(Display.Env()) { ["HOME"] = Path.Combine(data, "home") }, timeout);

    [WindowFact]
    public void A_slime_made_from_the_menu_is_found_after_a_restart_with_its_icon_and_label_and_plays()
    {
        var dir = AppProcess.NewTempDir("make");
        var data = Path.Combine(dir, "data");
        // The menu's first start: the privacy notice (OK), the My slimes tab, the Mix a slime card.
        var r = RunMenu(data, Script(dir, $"""
            {PrivacyOk}
            wait 0.3
            {MySlimesTab}
            wait 0.6
            shot SHOTS/0-menu.png
            {MixCard}
            wait "@BaseStep/Grid/Base Bubblegum"
            wait 0.5
            shot SHOTS/1-bases.png
            {FirstCard}
            wait 0.3
            {Stir}
            wait 0.3
            shot SHOTS/2-stirred.png
            {Next}
            wait 0.3
            {Stars}
            wait 0.4
            {Stir}
            wait 0.3
            {Next}
            wait 0.3
            text "Bubblegum ✨"
            wait 0.3
            shot SHOTS/3-label.png
            {Save}
            wait 0.3
            shot SHOTS/4-saved.png
            quit
            """));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Saved “Bubblegum ✨”", r.All);
        // The file name without its extension is the slime's key: it carries the label, names the
        // icon in Icons and ends the object name of the menu card, "Stored_" plus the key. The
        // split on '/' expects Unix paths.
        var name = Assert.Single(Directory.GetFiles(Path.Combine(data, "Slimes"))).Split('/')[^1];
        Assert.EndsWith(".Photo", name);
        var slime = Path.GetFileNameWithoutExtension(name);
        Assert.Equal("Bubblegum ✨", Slimer.GetSlimeLabel(slime));
        // The Stars card is stored as the child object "Star3D".
        Assert.Equal("Star3D", SlimeFile.Read(Path.Combine(data, "Slimes", name)).childObject);
        Assert.True(File.Exists(Path.Combine(data, "Icons", slime + ".jpg")));

        // A new start: the menu's My slimes page shows the slime with its icon (not the placeholder); a tap plays
        // it in the slime scene, and the slime scene's own list has it too.
        var r2 = RunMenu(data, Script(dir, $"""
            {MySlimesTab}
            wait 1.0
            shot SHOTS/5-menu-mine.png
            {Press("Stored_" + slime)}
            wait @CreateBar/MySlimesButton
            wait 1.0
            shot SHOTS/6-played.png
            {Mine}
            wait 1.0
            shot SHOTS/7-scene-list.png
            quit
            """));
        Assert.Equal(0, r2.ExitCode);
        // The toast with the label shows that the tap opened this slime and not just the scene.
        Assert.Contains("Toast: Bubblegum ✨", r2.All);
        var menu = new Png(Path.Combine(dir, "5-menu-mine.png"));
        // Unlike the buttons, which are found by path, this point and the one in the scene's list
        // are fixed window pixels inside a card. They have to be moved if the layout of the cards
        // changes.
        var icon = menu.At(270, 180);
        Assert.True(Png.Distance(icon, (237, 224, 255)) > 40, $"the menu card shows the placeholder colour {icon}");
        var list = new Png(Path.Combine(dir, "7-scene-list.png"));
        Assert.True(Png.Distance(list.At(107, 230), (237, 224, 255)) > 40, "the scene's list shows the icon");
    }

    [WindowFact]
    public void A_damaged_slime_tapped_in_the_menu_says_so_and_asks_to_remove_it()
    {
        var dir = AppProcess.NewTempDir("damaged");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "Slimes"));
        // Builds a stored slime's name by hand: a user prefix, '@' and the label as Base64 of its
        // UTF-8 bytes. The toast can thus name “Broken” although the content is unreadable.
        // Standard Base64 may contain '/', which a file name cannot hold, so check this before
        // choosing another label.
        string name = "__user_2303361993@" + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Broken"));
        // Content that does not read as a slime; the import test uses the same bytes for its fake
        // file.
        File.WriteAllBytes(Path.Combine(data, "Slimes", name + ".slm"), new byte[] { 9, 8, 0, 1, 6, 7, 0, 2, 1, 5, 0, 0, 1, 2 });
        var r = RunMenu(data, Script(dir, $"""
            {PrivacyOk}
            {MySlimesTab}
            wait 1.0
            {Press("Stored_" + name)}
            {SkipTour}
            wait 1.0
            shot SHOTS/damaged.png
            quit
            """));
        // A damaged file must not bring the app down: the script runs on to its quit step and the
        // exit code is still 0.
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Toast: “Broken” could not be opened: its file is damaged", r.All);
        Assert.Contains("cannot be opened", r.All);
        Assert.True(File.Exists(Path.Combine(dir, "damaged.png")));
    }

    [WindowFact]
    public void A_dropped_picture_makes_a_photo_slime_bad_drops_are_refused_share_saves_and_cancel_reports()
    {
        var dir = AppProcess.NewTempDir("photo");
        var data = Path.Combine(dir, "data");
        File.WriteAllBytes(Path.Combine(dir, "empty.png"), Array.Empty<byte>());
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "hello");
        // The sides differ on purpose for the check further down, where the stored texture must
        // still be 300 by 200; swapped or squared sides would show.
        var tex = new Gloop.Engine.Texture2D(300, 200);
        // Four bytes a pixel. The first one varies along the array, with 252 at index 252 and 1 at
        // index 256, so the picture is not one flat colour.
        for (int i = 0; i < tex.RawArray.Length; i += 4) { tex.RawArray[i] = (byte)(i % 255); tex.RawArray[i + 1] = 90; tex.RawArray[i + 2] = 200; tex.RawArray[i + 3] = 255; }
        File.WriteAllBytes(Path.Combine(dir, "photo.png"), SlimePictures.EncodePng(tex));
        var r = RunScene(data, Script(dir, $"""
            wait 1.5
            {SkipTour}
            drop empty.png
            drop notes.txt
            drop photo.png
            wait 0.5
            shot SHOTS/1-photo.png
            {NoDecorations}
            wait 0.3
            text "Фото"
            wait 0.3
            {Save}
            wait 0.5
            {Share}
            {SavePicture}
            wait 1.0
            {Share}
            {CancelShare}
            wait 0.3
            {Make}
            wait 0.3
            {FirstCard}
            wait 0.3
            {Cancel}
            wait 0.4
            shot SHOTS/2-cancelled.png
            quit
            """));
        Assert.Equal(0, r.ExitCode);
        // Both bad files are dropped before the good one, so the photo slime found below also
        // shows that a refusal does not block later drops.
        Assert.Contains("The file 'empty.png' is empty", r.All);
        Assert.Contains("'notes.txt' is neither a slime file", r.All);
        // The script starts a second slime after this one and cancels it; Single fails if that one
        // left a .Photo file as well.
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(data, "Slimes"), "*.Photo"));
        var slime = Path.GetFileNameWithoutExtension(photo);
        Assert.Equal("Фото", Slimer.GetSlimeLabel(slime));
        Assert.Equal((300, 200), SlimePictures.Probe(File.ReadAllBytes(Path.Combine(data, "Textures", slime + ".jpg"))));
        // In the Pictures folder of the (test) home, or in the data folder where the system names none.
        var shared = Assert.Single(Directory.GetFiles(data, "Gloop *.png", SearchOption.AllDirectories));
        // The share sheet is opened twice but saved from only once, so there is one picture, in a
        // folder named Gloop.
        Assert.Equal("Gloop", Path.GetFileName(Path.GetDirectoryName(shared)));
        Assert.Contains("Record share finished: Save:savetodevice", r.All);
        Assert.Contains("Record share finished: Cancel:", r.All);
        var analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("\"event\":\"Share\"", analytics);
        Assert.DoesNotContain("\"event\":\"shareEx\"", analytics);
        Assert.Contains("\"event\":\"CreateCancel\"", analytics);
        // The sheet was cancelled right after a base was picked, that is, at the stirring step,
        // and the analytics must name that state.
        Assert.Contains("\"state\":\"ProtoStir\"", analytics);
        // A rough lower limit that catches an empty or nearly empty picture without decoding it.
        Assert.True(new FileInfo(shared).Length > 10_000);
    }

    [WindowFact]
    public void An_exported_slime_file_imports_by_dropping_it_and_a_bad_one_is_refused()
    {
        var dir = AppProcess.NewTempDir("trade");
        var data = Path.Combine(dir, "data");
        var r = RunScene(data, Script(dir, $"""
            wait 1.5
            {SkipTour}
            {Make}
            wait 0.3
            {FirstCard}
            wait 0.3
            {Stir}
            {Next}
            wait 0.3
            {Stars}
            wait 0.3
            {Stir}
            {Next}
            wait 0.3
            text "Trade me"
            wait 0.3
            {Save}
            {Export}
            wait 0.6
            quit
            """));
        Assert.Equal(0, r.ExitCode);
        // The search covers the whole data folder and must find one file, so the slime's own
        // stored copy may not end in .slm. The export is named after the label.
        var exported = Assert.Single(Directory.GetFiles(data, "*.slm", SearchOption.AllDirectories));
        Assert.Equal("Trade me.slm", Path.GetFileName(exported));
        Assert.Contains("Slime exported to " + exported, r.All);
        Assert.Contains("Saved Trade me.slm in " + Path.GetFileName(Path.GetDirectoryName(exported)), r.All);

        // A second app on a fresh data folder takes the file; a file that only claims to be one is refused.
        var other = Path.Combine(dir, "other");
        // The copy lies beside the script under its exported name. The name has a blank, which is
        // why the drop step puts it in quotes.
        File.Copy(exported, Path.Combine(dir, "Trade me.slm"));
        File.WriteAllBytes(Path.Combine(dir, "fake.slm"), new byte[] { 9, 8, 0, 1, 6, 7, 0, 2, 1, 5, 0, 0, 1, 2 });
        var r2 = RunScene(other, Script(dir, $"""
            wait 1.5
            {SkipTour}
            drop fake.slm
            wait 0.3
            drop "Trade me.slm"
            wait 1.0
            shot SHOTS/imported.png
            quit
            """));
        Assert.Equal(0, r2.ExitCode);
        Assert.Contains("'fake.slm' is damaged", r2.All);
        Assert.Contains("Imported “Trade me”", r2.All);
        // The fake file was dropped first and must have left nothing behind, so the real import is
        // the only file.
        var imported = Assert.Single(Directory.GetFiles(Path.Combine(other, "Slimes")));
        // The decoration must survive the export and the import.
        Assert.Equal("Star3D", SlimeFile.Read(imported).childObject);
        // Only the .slm file was carried over, so the icon here must have come from the import
        // itself.
        Assert.Single(Directory.GetFiles(Path.Combine(other, "Icons")));
    }

    [WindowFact]
    public void A_process_killed_while_it_saves_leaves_every_listed_slime_whole()
    {
        var dir = AppProcess.NewTempDir("kill");
        var data = Path.Combine(dir, "data");
        // One slime saved before: it must survive every kill untouched.
        var first = RunScene(data, Script(dir, $"wait 1.5\n{SkipTour}\n{Make}\nwait 0.2\n{FirstCard}\nwait 0.2\n{Stir}\n{Next}\nwait 0.2\n{NoDecorations}\nwait 0.2\ntext \"first\"\nwait 0.2\n{Save}\nwait 0.5\nquit\n"));
        Assert.Equal(0, first.ExitCode);
        // The full bytes of the slime and its icon, keyed by path, to be compared after every
        // kill.
        var before = Directory.GetFiles(Path.Combine(data, "Slimes")).Concat(Directory.GetFiles(Path.Combine(data, "Icons")))
            .ToDictionary(f => f, File.ReadAllBytes);
        // One slime file and one icon; with fewer, the comparison after each kill would cover less
        // than it should.
        Assert.Equal(2, before.Count);

        // Slimes saved one after the other as fast as the sheet allows, killed at a different moment each run.
        var loop = string.Concat(Enumerable.Repeat($"{Make}\nwait 0.05\n{FirstCard}\nwait 0.05\n{Stir.Replace("1.2", "0.2")}\n{Next}\nwait 0.05\n{NoDecorations}\nwait 0.05\ntext \"again\"\nwait 0.05\n{Save}\nwait 0.1\n", 40));
        // The script repeats making and saving 40 times, to keep the app busy until it is killed.
        // It has no SkipTour, because the run above already passed the tour on this data folder.
        var script = Script(dir, "wait 1.2\n" + loop + "quit\n");
        // A fixed seed repeats the same delays at each test run, though the app's own timing still
        // varies.
        var rng = new Random(7);
        var log = Path.Combine(data, "gloop.log");
        for (int run = 0; run < 4; run++)
        {
            // Killed a random moment after the run's first or second save began (a busy machine starts slowly).
            int saves = 1 + run % 2;
            // From 0 to 399 milliseconds, as the upper bound is excluded.
            int after = rng.Next(0, 400);
            // The same command line as RunScene, written out because the kill needs the callback
            // with the running process. The exit code is not checked, since the process ends by a
            // signal.
            var r = AppProcess.Run(new[] { "--data-dir", data, "--scene", "SlimeScene", "--mute", "--play", script },
                new Dictionary<string, string?>(Display.Env()) { ["HOME"] = Path.Combine(data, "home") }, 90, p =>
                {
                    Assert.True(AppProcess.WaitFor(() => File.Exists(log) && Count(ReadShared(log), "Saving the slime took") >= saves, 60), "the run saved");
                    Thread.Sleep(after);
                    // Signal 9 cannot be caught, so the app gets no chance to finish a write or
                    // clean up.
                    Assert.Equal(0, kill(p.Id, 9));
                });
            foreach (var (path, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(path));
            // StoredSlimes looks in this static folder, so it must be set before List is called.
            // It belongs to the whole test process and stays set afterwards; the last check relies
            // on that.
            Gloop.Engine.AppPlatform.DataFolder = data;
            foreach (var e in StoredSlimes.List())
            {
                // Every listed slime reads, and every icon beside one is a whole JPEG.
                var file = Path.Combine(data, "Slimes", e.Name + (e.IsPhoto ? ".Photo" : ".slm"));
                // The result is not used: an exception from Read is what fails the test on a
                // half-written slime.
                SlimeFile.Read(file);
                // A listed slime without an icon is accepted; only an icon that exists has to be
                // complete.
                if (File.Exists(e.IconPath))
                {
                    var icon = File.ReadAllBytes(e.IconPath);
                    // A JPEG ends with the marker bytes FF D9, so a file cut off in the middle
                    // normally lacks them. The length is tested first, which also keeps the two
                    // indexes from the end in range.
                    Assert.True(icon.Length > 100 && icon[^2] == 0xFF && icon[^1] == 0xD9, $"icon {e.IconPath} is cut short");
                }
            }
        }
        // The slime saved at the start counts as one, so more than one shows that the killed runs
        // really stored something and the checks in the loop had new slimes to read.
        Assert.True(StoredSlimes.List().Count > 1, "the runs saved slimes before they were killed");
    }
}
