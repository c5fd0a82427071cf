/*
 * Feeds slider values to the stirring panel and checks which step pictures and ingredients are
 * active afterwards. Panel() builds a small panel by hand; a test then picks a kind and a set with
 * ChangeBackground, sends values through OnValuechange and reads ChildIndex, IsDone and the count
 * from Shown. ChangeBackground has to come before the values, because it chooses the targets and
 * restarts the progress. The last test takes the panel from StirPanelBuilder and moves its slider
 * instead, so the connection between the two is exercised as well.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Modes;

public class StirPanelTests
{
    /// <summary>A panel with four and five step pictures and two ingredient sets ("A": 4 objects, "B": 5).</summary>
    static (HeadlessHost host, ManageStirIngredients panel) Panel()
    {
        var host = new HeadlessHost(540, 960);
        var root = new GameObject("Panel");
        var panel = root.AddComponent<ManageStirIngredients>();
        GameObject Group(string name, int n)
        {
            var g = new GameObject(name);
            g.transform.SetParent(root.transform);
            for (int i = 0; i < n; i++) new GameObject(name + i).transform.SetParent(g.transform);
            return g;
        }
        panel.FourChild = Group("Four", 4);
        panel.FiveChild = Group("Five", 5);
        // Assigned before the sets are built, because Set parents its objects to this group.
        panel.Ingredients = Group("Ingredients", 0);
        ManageStirIngredients.SlimeIngredients Set(string name, int n)
        {
            var objs = new GameObject?[n];
            // Ingredients start inactive, so one found active later was switched on by the panel.
            for (int i = 0; i < n; i++) { objs[i] = new GameObject(name + i); objs[i]!.transform.SetParent(panel.Ingredients.transform); objs[i]!.SetActive(false); }
            return new() { slimeName = name, ingredients = objs };
        }
        panel.slimeIngredients = new[] { Set("A", 4), Set("B", 5) };
        return (host, panel);
    }

    /// <summary>
    /// Counts the direct children whose own flag is set. activeSelf ignores the parents, so the
    /// count still tells which steps are lit after the whole group was hidden.
    /// </summary>
    static int Shown(GameObject? group)
    {
        int n = 0;
        for (int i = 0; i < group!.transform.childCount; i++) if (group.transform.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    [Fact]
    public void Each_target_is_hit_once_in_order_and_the_panel_stops_after_the_last()
    {
        var (host, p) = Panel();
        p.ChangeBackground(ManageStirIngredients.SlimeType.FourIngredients, "A");
        Assert.True(p.slime!.ingredients[0]!.activeSelf);

        // 0.35 is 0.15 away from both 0.2 and 0.5, outside either window.
        p.OnValuechange(0.35f);              // between targets: nothing
        Assert.Equal(0, p.ChildIndex);
        Assert.Equal(0, Shown(p.FourChild));
        p.OnValuechange(0.25f);              // within 0.1 of 0.2
        Assert.Equal(1, p.ChildIndex);
        Assert.Equal(1, Shown(p.FourChild));
        Assert.True(p.slime.ingredients[1]!.activeSelf);
        p.OnValuechange(0.25f);              // the first target again: the next one is 0.5 now
        Assert.Equal(1, p.ChildIndex);

        // Ten steps of 0.05 s make 0.5 s, well past the delay.
        host.Step(10, 0.05f);                // the stirred ingredient goes 0.1 s later
        Assert.False(p.slime.ingredients[0]!.activeSelf);

        p.OnValuechange(0.5f); p.OnValuechange(0.8f);
        Assert.False(p.IsDone);
        p.OnValuechange(1.0f);
        Assert.True(p.IsDone);
        Assert.Equal(4, Shown(p.FourChild));
        // The fourth hit sets IsDone without moving the index on: four pictures are shown, but
        // ChildIndex stays at 3.
        Assert.Equal(3, p.ChildIndex);
        p.OnValuechange(0.2f);               // done: no reaction
        Assert.Equal(3, p.ChildIndex);
    }

    [Theory]
    [InlineData(0.1f, false)]   // exactly target − delta is outside (strict)
    [InlineData(0.1001f, true)]
    [InlineData(0.2999f, true)]
    [InlineData(0.3f, false)]
    public void A_target_is_hit_strictly_inside_its_window(float value, bool hit)
    {
        var (_, p) = Panel();
        p.ChangeBackground(ManageStirIngredients.SlimeType.FourIngredients, "A");
        p.OnValuechange(value);
        Assert.Equal(hit ? 1 : 0, p.ChildIndex);
    }

    [Fact]
    public void Kind_None_hides_both_groups_and_the_ingredients_and_the_slider_then_does_nothing()
    {
        var (_, p) = Panel();
        p.ChangeBackground(ManageStirIngredients.SlimeType.FiveIngredients, "B");
        Assert.True(p.FiveChild!.activeSelf);
        Assert.False(p.FourChild!.activeSelf);
        p.OnValuechange(0.2f);
        Assert.Equal(1, Shown(p.FiveChild));

        // The set name is still a known one, so the kind alone switches everything off.
        p.ChangeBackground(ManageStirIngredients.SlimeType.None, "B");
        Assert.False(p.FourChild.activeSelf);
        Assert.False(p.FiveChild.activeSelf);
        Assert.False(p.Ingredients!.activeSelf);
        Assert.Equal(0, Shown(p.FiveChild));       // steps hidden again
        p.OnValuechange(0.2f);
        Assert.Equal(0, p.ChildIndex);
        Assert.False(p.IsDone);
    }

    [Fact]
    public void Five_ingredients_use_their_own_targets_and_restart_with_every_change()
    {
        var (_, p) = Panel();
        p.ChangeBackground(ManageStirIngredients.SlimeType.FiveIngredients, "B");
        // The panel's own targets are sent back to it in order, so this holds whatever their
        // values are.
        foreach (var v in p.FiveValues) p.OnValuechange(v);
        Assert.True(p.IsDone);
        Assert.Equal(5, Shown(p.FiveChild));
        p.ChangeBackground(ManageStirIngredients.SlimeType.FourIngredients, "A");
        Assert.False(p.IsDone);
        Assert.Equal(0, p.ChildIndex);
        Assert.Equal(0, Shown(p.FiveChild));
    }

    /// <summary>
    /// With no set of that name slime is null, and the hits must still advance to the end without
    /// touching an ingredient.
    /// </summary>
    [Fact]
    public void An_unknown_set_name_keeps_stirring_the_steps_without_ingredients()
    {
        var (_, p) = Panel();
        p.ChangeBackground(ManageStirIngredients.SlimeType.FourIngredients, "nobody");
        Assert.Null(p.slime);
        foreach (var v in p.FourValues) p.OnValuechange(v);
        Assert.True(p.IsDone);
    }

    /// <summary>
    /// The static instance is replaced by each newer panel, even while the older one still exists.
    /// </summary>
    [Fact]
    public void The_last_panel_created_is_the_instance()
    {
        var (_, a) = Panel();
        var b = new GameObject("Second").AddComponent<ManageStirIngredients>();
        Assert.Same(b, ManageStirIngredients.instance);
        Assert.NotSame(a, ManageStirIngredients.instance);
    }

    [Fact]
    public void The_built_panel_stirs_every_set_with_the_real_slider()
    {
        var host = new HeadlessHost(540, 960);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var (panel, slider) = StirPanelBuilder.Build(canvas.transform);
        host.Step(1, 1f / 60f);
        foreach (var set in panel.slimeIngredients)
        {
            // The kind follows from the set's size: four objects use the four-step group, any
            // other count the five-step one.
            var kind = set.ingredients.Length == 4 ? ManageStirIngredients.SlimeType.FourIngredients : ManageStirIngredients.SlimeType.FiveIngredients;
            panel.ChangeBackground(kind, set.slimeName);
            // Goes back to 0 without raising the change event, so the rewind does not reach the
            // panel as a stir.
            slider.SetValueWithoutNotify(0);
            // Steps of 0.01 are far smaller than a window, so the sweep cannot jump over a target.
            for (int k = 0; k <= 100; k++) slider.value = k / 100f;
            Assert.True(panel.IsDone, set.slimeName);
            Assert.Same(kind == ManageStirIngredients.SlimeType.FourIngredients ? panel.Four : panel.Five, panel.BackgroundImage!.sprite);
        }
    }
}
