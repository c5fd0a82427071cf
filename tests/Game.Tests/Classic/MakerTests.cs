/*
 * Checks the classic slime maker from the first choice to the saved record. The maker counts its
 * steps in curStep: 0 is the base, 1 the colour, 2 the decoration and 3 the name. A choice starts
 * a rubbing phase, and curStep moves on only after enough dragging, which kit.Rub supplies. Giving
 * or skipping a name writes the slime to the list file and selects it. Some tests click the real
 * buttons, while others call the same handlers directly or jump to a step to stay short.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Classic;

public class MakerTests
{
    [Fact]
    public void The_first_slime_on_a_fresh_install_makes_the_file_with_one_record_that_is_also_selected()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        // Opening the maker must not create the list; only the save at the end does.
        Assert.False(File.Exists(kit.ListPath));
        kit.ClickUI("Base2");
        Assert.Equal(SlimeType.Virus, maker.slime.slimeType);
        Assert.True(maker.timerPanel!.activeSelf);
        // Rub returns once curStep changes, so it must follow a choice: without one it would use
        // up its frame limit.
        kit.Rub(maker);
        Assert.Equal(1, maker.curStep);
        Assert.True(maker.colorPanel!.activeSelf);
        kit.ClickUI("Color3FD8B8FF");
        kit.Rub(maker);
        Assert.True(maker.decorationPanel!.activeSelf);
        kit.ClickUI("Decoration3");
        kit.Rub(maker);
        Assert.True(maker.namePanel!.activeSelf);
        kit.ClickUI("SkipButton");
        Assert.True(maker.playWithSlimePanel!.activeSelf);

        var set = SaveSlimeData.FromJson(File.ReadAllText(kit.ListPath));
        var only = Assert.Single(set.UserCreatedSlimes);
        // The first 2 is the index of the chosen base, stored as the texture, while the kind is
        // stored separately; 3 is the decoration button that was clicked.
        Assert.Equal(("3FD8B8FF", SlimeType.Virus, 2, 3, true), (only.colorCode, only.slimeType, only.slimeTexture, only.decorationItem, only.userCreated));
        Assert.NotNull(set.SelectedSlime);
        // Each record is wrapped as the selection of an empty list, so comparing the two texts
        // covers all the saved fields at once.
        Assert.Equal(SaveSlimeData.ToJson(new UserSlimes { SelectedSlime = only }), SaveSlimeData.ToJson(new UserSlimes { SelectedSlime = set.SelectedSlime }));
        Assert.True(kit.Host.Logged("Slime 1"));
        Assert.True(kit.Host.Logged("Rubbing: the drag time runs", LogLevel.Debug) && kit.Host.Logged("Rubbing: the drag time stops", LogLevel.Debug));
    }

    [Fact]
    public void Rubbing_grows_the_slime_colours_it_and_fades_the_decoration_in()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        var slime = maker.slimeObject!;
        var mr = slime.GetComponent<MeshRenderer>()!;
        maker.ClickOnSlime(0);
        // The bar starts at a tenth and not at zero, so the player sees it as soon as the rubbing
        // begins.
        Assert.Equal(0.1f, maker.timeScrollBar!.fillAmount, 3);
        Assert.Equal(0f, ClassicLayers.Get(mr, ClassicLayers.DecorationSlot)!.color.a);
        kit.Rub(maker);
        // The scale feeds back into itself and ends near 1.5 / (1 − 1 / 2.6).
        Assert.InRange(maker.curScale, 2.3f, 2.45f);
        Assert.Equal(0f, maker.timeScrollBar.fillAmount);

        maker.ClickOnColor("FF8A5CFF");
        kit.Rub(maker);
        var body = ClassicLayers.Get(mr, ClassicLayers.BodySlot)!;
        // Compared to two decimals because the colour is blended in during the rubbing and may
        // stop just short of its target.
        Assert.Equal(1f, body.color.r, 2); Assert.Equal(0x8A / 255f, body.color.g, 2); Assert.Equal(0x5C / 255f, body.color.b, 2);

        maker.ClickOnDecoration(1);
        var dec = ClassicLayers.Get(mr, ClassicLayers.DecorationSlot)!;
        // Decoration 1 is the first texture, since 0 stands for no decoration.
        Assert.Same(maker.decorationTextures[0], dec.mainTexture);
        Assert.Equal(new Vector2(2, 2), dec.mainTextureScale);
        kit.Rub(maker);
        Assert.InRange(dec.color.a, 0.95f, 1.05f);
        Assert.Equal(3, maker.curStep);
    }

    [Fact]
    public void Lifting_the_finger_pauses_the_rubbing()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        maker.ClickOnSlime(1);
        var at = kit.OnScreen(maker.slimeObject!);
        kit.Host.FingerDown(1, at.X, at.Y);
        kit.Host.Step();
        // Twenty moves are enough to pass one second of drag time but must not finish the step, or
        // there would be nothing left to pause.
        for (int i = 0; i < 20; i++) { kit.Host.FingerMove(1, at.X + (i % 2 == 0 ? 15 : -15), at.Y); kit.Host.Step(); }
        float before = maker.dragingTime;
        Assert.True(before > 1f);
        kit.Host.FingerUp(1);
        kit.Host.Step();
        float after = maker.dragingTime;
        // Exact equality is meant: the frame in which the finger lifts must not add any time.
        Assert.Equal(before, after);
        kit.Host.Step(30);
        Assert.False(CreateSlimes.mouseMoving);
        Assert.Equal(after, maker.dragingTime);
        // Holding still does not rub either.
        kit.Host.FingerDown(1, at.X, at.Y);
        // The finger is down but does not move, which must count as little as no finger at all.
        kit.Host.Step(20);
        Assert.Equal(after, maker.dragingTime);
    }

    [Fact]
    public void Decoration_0_goes_straight_to_the_name_and_is_saved()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        maker.ClickOnSlime(0); kit.Rub(maker);
        maker.ClickOnColor("FFD23FFF"); kit.Rub(maker);
        // No Rub follows this choice: with nothing to fade in, the maker skips the rubbing, moves
        // to step 3 at once and hides the timer.
        maker.ClickOnDecoration(0);
        Assert.Equal(3, maker.curStep);
        Assert.True(maker.namePanel!.activeSelf);
        Assert.False(maker.timerPanel!.activeSelf);
        // The spaces around the name are trimmed before saving, and the decoration is stored as 0,
        // not as a default.
        maker.ClickOnEnterName("  Lemon Drop  ");
        var s = SaveSlimeData.LoadSlimes()!;
        Assert.Equal(("Lemon Drop", 0), (s.SelectedSlime!.slimeName, s.SelectedSlime.decorationItem));
    }

    [Theory]
    [InlineData(new[] { "A", "B" }, "A")]
    [InlineData(new[] { "A" }, "A")]
    [InlineData(new string[0], "User Slime")]
    public void Skipping_the_name_draws_from_all_but_the_last_offered_name(string[] names, string expected)
    {
        // The draw is random, so it is repeated. Of two names only the first can come up, a single
        // name is used although it is also the last, and an empty list gives the fixed "User
        // Slime".
        for (int i = 0; i < 50; i++) Assert.Equal(expected, CreateSlimes.SkipName(names));
    }

    [Fact]
    public void Skipping_never_draws_the_last_name_and_reaches_the_others()
    {
        var names = new[] { "A", "B", "C", "D" };
        var seen = new HashSet<string>();
        // With three names that can come up, 400 draws make it practically impossible to miss one
        // by chance.
        for (int i = 0; i < 400; i++) seen.Add(CreateSlimes.SkipName(names));
        Assert.Equal(new[] { "A", "B", "C" }, seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData(" Mochi ", false)]
    public void The_typed_name_is_stored_trimmed_and_an_empty_one_falls_back_to_skipping(string typed, bool skipped)
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        // The last name is never drawn when there are others, so with these two a skip must give
        // "Offered" and the result is certain.
        maker.slimeNames = new[] { "Offered", "Spare" };
        maker.nameField!.text = typed;
        maker.ClickOnEnterName(maker.nameField);
        Assert.Equal(skipped ? "Offered" : "Mochi", SaveSlimeData.LoadSlimes()!.SelectedSlime!.slimeName);
    }

    [Fact]
    public void Typing_into_the_name_field_and_pressing_save_keeps_what_was_typed()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        // Jumps to the name step without rubbing; StepChange has to be called because setting
        // curStep alone does not show the panel.
        maker.curStep = 3; maker.StepChange();
        kit.Host.Step();
        // The click gives the field the focus, without which the typed text would go nowhere.
        kit.ClickUI("NameField");
        kit.Host.TypeText("Bubbles");
        kit.Host.Step();
        kit.ClickUI("SaveNameButton");
        Assert.Equal("Bubbles", SaveSlimeData.LoadSlimes()!.SelectedSlime!.slimeName);
    }

    [Theory]
    [InlineData(0, SlimeType.Classic)]
    [InlineData(1, SlimeType.Organic)]
    [InlineData(2, SlimeType.Virus)]
    [InlineData(3, SlimeType.Tissues)]
    [InlineData(4, SlimeType.Stony)]
    [InlineData(5, SlimeType.Abstract)]
    [InlineData(6, SlimeType.AlienSkin)]
    [InlineData(7, SlimeType.Shiny)]
    [InlineData(9, SlimeType.Classic)]
    [InlineData(-1, SlimeType.Classic)]
    public void Each_base_gives_its_kind_and_others_keep_the_kind(int index, SlimeType kind)
    {
        // Made without a scene, since choosing the kind only changes the slime record.
        var maker = new CreateSlimes();
        maker.AssignSlimeType(index);
        Assert.Equal(kind, maker.slime.slimeType);
        // A new record is already Classic, so 9 giving Classic above could also be a reset.
        // Starting from Shiny shows that an unknown index leaves the kind alone.
        maker.slime.slimeType = SlimeType.Shiny;
        maker.AssignSlimeType(9);
        Assert.Equal(SlimeType.Shiny, maker.slime.slimeType);
    }

    [Theory]
    [InlineData(SlimeType.Classic, 32f, 1.96f, 4.28f, 12f, 0, 2f, 2f)]
    [InlineData(SlimeType.Virus, 30f, 3f, 7.5f, 5f, 3, 3f, 3f)]
    [InlineData(SlimeType.Stony, 110f, 5f, 3.83f, 15f, 2, 4f, 3f)]
    [InlineData(SlimeType.AlienSkin, 45f, 4.31f, 10.2f, 10f, 1, 2f, 1f)]
    public void A_kind_sets_the_squish_the_body_material_and_its_texture_scale(SlimeType kind, float spring, float down, float up, float force, int mat, float sx, float sy)
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        maker.slime.slimeType = kind;
        maker.ApplySlimesTypeFactors();
        // These four numbers decide how the slime feels: the first three belong to the deformer,
        // and the force to the input that pushes it.
        Assert.Equal((spring, down, up, force), (maker.meshDeformer!.springForce, maker.meshDeformer.dampingDown, maker.meshDeformer.dampingUp, maker.meshDeformerInput!.force));
        var body = ClassicLayers.Get(maker.slimeObject!.GetComponent<MeshRenderer>(), ClassicLayers.BodySlot)!;
        Assert.Equal(maker.slimeMaterials[mat]!.name, body.name);
        // The renderer has its own copy of the material, so colouring this slime does not tint the
        // shared one that other slimes start from.
        Assert.NotSame(maker.slimeMaterials[mat], body);
        Assert.Equal(new Vector2(sx, sy), body.mainTextureScale);
    }

    [Fact]
    public void A_damaged_list_is_not_overwritten_by_a_save_and_the_slime_can_be_saved_again()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        File.WriteAllText(kit.ListPath, "{\"UserCreatedSlimes\":[{\"slimeName\":\"Old\"},{\"slimeN");
        // The save loads the list first and fails on the damage, so nothing is written over it and
        // the final panel does not open.
        maker.ClickOnEnterName("New");
        Assert.True(maker.namePanel == null || !maker.playWithSlimePanel!.activeSelf);
        Assert.True(kit.Host.Logged("damaged", LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(kit.Dirs.Data, SaveSlimeData.FileName + ".damaged-*"));
        Assert.EndsWith("{\"slimeN", File.ReadAllText(aside));
        // The recovered record is kept, and the second try saves after it.
        maker.ClickOnEnterName("New");
        var s = SaveSlimeData.LoadSlimes()!;
        // The order matters: the rescued record keeps its place and the new slime is added after
        // it.
        Assert.Equal(new[] { "Old", "New" }, s.UserCreatedSlimes.Select(x => x.slimeName));
    }

    [Fact]
    public void Escape_asks_before_leaving_and_a_second_escape_stays()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        kit.Host.Press(KeyCode.Escape);
        kit.Host.Step();
        Assert.True(maker.ClosePanel!.activeSelf);
        // The same key opens and closes the question, so pressing it twice by accident does not
        // lose the slime being made.
        kit.Host.Press(KeyCode.Escape);
        kit.Host.Step();
        Assert.False(maker.ClosePanel.activeSelf);
    }

    [Fact]
    public void Rubbing_sounds_louder_as_the_step_nears_its_end_and_a_finished_step_chimes()
    {
        using var kit = new ClassicKit();
        var maker = kit.Maker();
        maker.ClickOnSlime(3);
        // Sounds are recognised by clip name in the host's history, and the one-shot flag tells
        // them from the looping rub sound.
        Assert.Contains(kit.Host.Audio.History, p => p.OneShot && p.Clip == maker.clickClip!.name);
        var at = kit.OnScreen(maker.slimeObject!);
        kit.Host.FingerDown(1, at.X, at.Y);
        kit.Host.Step();
        for (int i = 0; i < 30; i++) { kit.Host.FingerMove(1, at.X + (i % 2 == 0 ? 15 : -15), at.Y); kit.Host.Step(); }
        Assert.True(maker.rubAudio!.isPlaying);
        float early = maker.rubAudio.volume;
        Assert.True(early > 0.3f, $"volume {early}");
        kit.Rub(maker);
        Assert.Contains(kit.Host.Audio.History, p => p.OneShot && p.Clip == maker.stepDoneClip!.name);
        // Half a second or so at usual frame rates, in which the rub sound fades out instead of
        // stopping at once.
        kit.Host.Step(30);
        Assert.True(maker.rubAudio.volume < 0.05f);
    }
}
