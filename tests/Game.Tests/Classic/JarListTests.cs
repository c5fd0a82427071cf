/*
 * Checks the jar list of the classic menu: one jar for each saved slime, with its picture, colour,
 * price, lock and decoration, and what a click on it does. Tests write the list file first,
 * because Menu then loads a small scene and waits until SlimeScrollView has filled itself from
 * that file. They look at the view's jars and at the file afterwards, since showing a list must
 * not change it. The last class repeats the main case in the full menu scene.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Simulation;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Classic;

public class JarListTests
{
    /// <summary>A menu-like scene: a canvas with a container the jar list is built into.</summary>
    static (mainMenuScript menu, SlimeScrollView view) Menu(ClassicKit kit)
    {
        // The scene has just what the list needs: a canvas to lay out and draw in, an event system
        // for the clicks and a container with a size.
        SceneManager.Register("JarTest", _ =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var container = GameObject.CreateUI("MySlimesContent", canvas.transform).rectTransform!;
            container.Stretch(0, 200, 0, 200);
            ClassicMenuBuilder.BuildInto(container);
        });
        SceneManager.LoadNow("JarTest");
        kit.Host.Step(1);
        var view = SceneManager.FindAll<SlimeScrollView>()[0];
        // The jars are made over several frames, so reading view.jars right after the load could
        // find too few of them.
        kit.Host.StepUntil(() => view.filled, 3000);
        return (SceneManager.FindAll<mainMenuScript>(includeInactive: true)[0], view);
    }

    [Fact]
    public void On_a_fresh_install_the_file_is_created_empty_and_the_title_and_area_are_hidden()
    {
        using var kit = new ClassicKit();
        var (menu, view) = Menu(kit);
        Assert.Equal("{\"UserCreatedSlimes\":[],\"SelectedSlime\":null}", File.ReadAllText(kit.ListPath));
        Assert.False(view.CreateSlimeObj!.activeSelf);
        // The menu and the view share this object, so hiding it in one place hides the title and
        // the area together.
        Assert.Same(menu.SlimeListPanel, view.CreateSlimeObj);
        Assert.Empty(view.jars);
    }

    [Fact]
    public void Three_slimes_give_three_jars_in_order_with_the_pictures_of_their_kinds()
    {
        using var kit = new ClassicKit();
        kit.WriteList(
            new UserSlimeData { slimeName = "V", slimeType = SlimeType.Virus, colorCode = "9BE15DFF", decorationItem = 0 },
            new UserSlimeData { slimeName = "C", slimeType = SlimeType.Classic, decorationItem = 3, price = 250 },
            new UserSlimeData { slimeName = "S", slimeType = SlimeType.Shiny, isLocked = true });
        var (_, view) = Menu(kit);
        Assert.Equal(new[] { "V", "C", "S" }, view.jars.Select(j => j.slimeObj!.slimeName));
        // The picture index is not the number stored in the file: Virus is written as 1 but has
        // picture 2, so the view must translate the kind instead of using it as an index.
        Assert.Equal(new[] { 2, 0, 7 }, view.jars.Select(j => Array.IndexOf(view.userCreatedSlimeTextures, j.slimeImage!.sprite!.texture)));
        Assert.Equal(200f, view.jars[0].slimeImage!.sprite!.pixelsPerUnit);
        Assert.Equal(new Color(0x9B / 255f, 0xE1 / 255f, 0x5D / 255f, 1f), view.jars[0].slimeImage!.color);
        Assert.False(view.jars[0].decorationImage!.gameObject.activeSelf);
        Assert.True(view.jars[1].decorationImage!.gameObject.activeSelf);
        // Decoration numbers start at 1 because 0 means none, so item 3 uses the texture at index
        // 2, and the jar with item 0 hides its decoration image.
        Assert.Same(view.decorationTextures[2], view.jars[1].decorationImage!.sprite!.texture);
        Assert.Equal(220f, view.jars[1].decorationImage!.sprite!.pixelsPerUnit);
        Assert.Equal("250", view.jars[1].price!.text);
        Assert.Equal(new[] { false, false, true }, view.jars.Select(j => j.lockScr!.gameObject.activeSelf));
        Assert.True(view.CreateSlimeObj!.activeSelf);
        // The jars are copies of the template, inside the list container.
        Assert.All(view.jars, j => Assert.Same(view._ParentSlime, j.transform.parent!.parent));
    }

    [Fact]
    public void Opening_a_jar_selects_its_slime_writes_the_list_and_opens_the_play_scene()
    {
        using var kit = new ClassicKit();
        // WriteList selects the last record, "Second", so finding "First" selected later proves
        // that the click changed the file.
        kit.WriteList(new UserSlimeData { slimeName = "First" }, new UserSlimeData { slimeName = "Second" });
        var (_, view) = Menu(kit);
        var c = ((RectTransform)view.jars[0].transform).ScreenRect().center;
        kit.Host.Click(c.X, c.Y);
        // Gives the click time to be handled and the play scene time to load before its component
        // is looked for.
        kit.Host.Step(2);
        Assert.Equal("First", SaveSlimeData.LoadSlimes()!.SelectedSlime!.slimeName);
        Assert.True(kit.Host.Logged("Select Slime is First"));
        Assert.NotEmpty(SceneManager.FindAll<SlimeMaking>());
    }

    [Fact]
    public void A_jar_without_a_record_logs_and_does_nothing()
    {
        using var kit = new ClassicKit();
        kit.WriteList(new UserSlimeData { slimeName = "Only" });
        var before = File.ReadAllText(kit.ListPath);
        var bowl = new GameObject("Bowl").AddComponent<Slimebowl>();
        // This bowl was never given a slime, so the click has nothing to select: it must log an
        // error and leave the selection on disk alone.
        bowl.OnBtnClick();
        Assert.True(kit.Host.Logged("User SLime Object is null", LogLevel.Error));
        Assert.Equal(before, File.ReadAllText(kit.ListPath));
    }

    [Fact]
    public void Ten_thousand_records_open_the_menu_with_the_first_jars_and_leave_the_file_as_it_was()
    {
        using var kit = new ClassicKit();
        var many = Enumerable.Range(0, 10_000).Select(i => new UserSlimeData { slimeName = "S" + i, slimeType = (SlimeType)(i % 12) }).ToArray();
        kit.WriteList(many);
        var before = File.ReadAllBytes(kit.ListPath);
        var (_, view) = Menu(kit);
        // The number of jars is capped at maxJars to keep the menu usable, and the warning gives
        // the full count of 10,000.
        Assert.Equal(view.maxJars, view.jars.Count);
        Assert.Equal("S0", view.jars[0].slimeObj!.slimeName);
        Assert.True(kit.Host.Logged("holds 10000 slimes", LogLevel.Warning));
        // The comparison matters because writing back only the slimes shown would throw away the
        // rest of the list.
        Assert.Equal(before, File.ReadAllBytes(kit.ListPath));
    }

    /// <summary>
    /// A cut-off list, a file that is no JSON at all, and valid JSON where the list is an object.
    /// </summary>
    [Theory]
    [InlineData("{\"UserCreatedSlimes\":[{\"slimeName\":\"A\"")]
    [InlineData("<html>")]
    [InlineData("{\"UserCreatedSlimes\":{\"a\":1}}")]
    public void A_damaged_list_shows_a_message_keeps_the_file_and_the_menu_still_opens(string text)
    {
        using var kit = new ClassicKit();
        File.WriteAllText(kit.ListPath, text);
        var (menu, view) = Menu(kit);
        Assert.True(view.messageText!.gameObject.activeInHierarchy);
        Assert.Contains("could not be read", view.messageText.text);
        // The player sees a message, while the unreadable text is still there, unchanged, in the
        // copy set aside.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(kit.Dirs.Data, SaveSlimeData.FileName + ".damaged-*"))));
        Assert.True(kit.Host.Logged("damaged", LogLevel.Error));
    }

    [Fact]
    public void Odd_records_still_get_jars()
    {
        using var kit = new ClassicKit();
        kit.WriteList(new UserSlimeData { slimeName = new string('x', 10_000), slimeType = (SlimeType)42, colorCode = "nothex", decorationItem = 99 });
        var (_, view) = Menu(kit);
        var jar = Assert.Single(view.jars);
        // Each odd value has its own fallback: kind 42 shows the first picture, "nothex" the
        // default colour, decoration 99 no decoration, and the name is cut to at most 16
        // characters on the jar.
        Assert.Same(view.userCreatedSlimeTextures[0], jar.slimeImage!.sprite!.texture);
        Assert.Equal(UserSlimeData.DefaultColor, jar.slimeImage.color);
        Assert.False(jar.decorationImage!.gameObject.activeSelf);
        Assert.True(jar.nameText!.text.Length <= 16);
    }

    [Fact]
    public void The_menu_accepts_the_privacy_notice_and_opens_its_links()
    {
        using var kit = new ClassicKit();
        var (menu, _) = Menu(kit);
        // A plain object stands for the notice, so the test can see it being hidden; accepting
        // also stores the setting that remembers it.
        menu.PrivayPolicy = new GameObject("Notice");
        menu.AcceptBtnClick();
        Assert.False(menu.PrivayPolicy.activeSelf);
        Assert.Equal(1, Settings.GetInt("policy"));
        menu.OnRateUsLink();
        Assert.Equal(1, Settings.GetInt("rate"));
    }
}

/// <summary>
/// Goes through the full menu scene and its tab instead of the small test scene, to show that the
/// jars fit in beside the cards already there.
/// </summary>
public class MenuJarTests
{
    [Fact]
    public void The_menu_shows_the_jars_in_its_my_slimes_tab()
    {
        using var k = new Gloop.Game.Tests.Shell.ShellKit(540, 960);
        SaveSlimeData.ResetForTests();
        var set = new UserSlimes { UserCreatedSlimes = { new UserSlimeData { slimeName = "A", slimeType = SlimeType.Virus }, new UserSlimeData { slimeName = "B" }, new UserSlimeData { slimeName = "C", slimeType = SlimeType.Shiny } } };
        // Written before the menu loads, because the view fills itself from this file.
        File.WriteAllBytes(Path.Combine(k.Data, SaveSlimeData.FileName), SaveSlimeData.ToJsonBytes(set));
        try
        {
            k.Load(MenuSceneBuilder.SceneName, 2);
            // The content may still be hidden behind another tab at this point, so a search of
            // active objects alone could miss it.
            var view = GameObject.FindIncludingInactive("MySlimesContent")!.GetComponent<SlimeScrollView>()!;
            k.Click(Gloop.Game.Tests.Shell.ShellKit.Find("MySlimesTab"));
            Assert.True(k.Host.StepUntil(() => view.filled, 200), "filled");
            Assert.Equal(new[] { "A", "B", "C" }, view.jars.Select(j => j.slimeObj!.slimeName));
            Assert.Equal(new[] { 2, 0, 7 }, view.jars.Select(j => Array.IndexOf(view.userCreatedSlimeTextures, j.slimeImage!.sprite!.texture)));
            // The jars come first among the cards of the tab, in list order; the tab's other cards stay.
            var shown = view._ParentSlime!.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToList();
            // Just the first three visible cards are compared, so other cards may follow without
            // breaking the test.
            Assert.Equal(new[] { "Jar 0", "Jar 1", "Jar 2" }, shown.Take(3));
            Assert.True(view._ParentSlime.parent!.gameObject.activeSelf);
        }
        finally { SaveSlimeData.ResetForTests(); }
    }
}
