/*
 * Paints the pictures of the stirring panel and assembles its object tree. Build first calls
 * Prepare, which fills the shared sprite cache from worker threads; the building code then asks
 * for the same keys and finds them ready. Steps and ingredients are created inactive and handed to
 * ManageStirIngredients by reference, and each slider change is forwarded to that component. A
 * picture added to Build also belongs in Prepare, otherwise it is painted one at a time during
 * assembly.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Modes;

namespace Gloop.Game.Scenes;

/// <summary>Builds the stirring panel: a rounded card with the bowl (one step picture per stirring step, stacked so
/// each step covers the one before), the ingredient on show above it, and the stirring slider below.</summary>
public static class StirPanelBuilder
{
    public const string PanelName = "StirPanel", SliderName = "StirSlider";

    /// <summary>
    /// Concurrent because the workers of Prepare write to it at the same time, and static so that
    /// later panels reuse the sprites. GetOrAdd may run the painter twice when two workers ask for
    /// one key together, but a single sprite is kept and both receive it.
    /// </summary>
    static readonly ConcurrentDictionary<string, Sprite> Sprites = new();

    /// <summary>The painted picture as a sprite, made once per name and tint.</summary>
    static Sprite Cached(string key, Func<Texture2D> make) => Sprites.GetOrAdd(key, _ => Sprite.Create(make()));

    /// <summary>
    /// The key rounds the tint to two decimals and omits alpha, so a tint of (0.75, 0.55, 1) ends
    /// the key with "0.75 0.55 1.00". Tints that differ only beyond that share whichever picture
    /// was painted first.
    /// </summary>
    static Sprite IngredientSprite(string name, Color tint)
        => Cached($"{name} {tint.r:0.00} {tint.g:0.00} {tint.b:0.00}", () => IngredientPictures.Ingredient(name, tint));

    /// <summary>Paints every picture the panel needs on worker threads (each picture is independent).</summary>
    public static void Prepare()
    {
        var jobs = new List<Action>();
        foreach (var b in StirRecipes.Bases)
            foreach (var ing in StirRecipes.BaseIngredients) { var (n, c) = (ing, b.Colour); jobs.Add(() => IngredientSprite(n, c)); }
        foreach (var d in StirRecipes.Decorations)
            foreach (var ing in StirRecipes.DecorationIngredients(d)) { var n = ing; jobs.Add(() => IngredientSprite(n, DecorationTint)); }
        // The empty bowl, which Build shows behind both step groups.
        jobs.Add(() => Step(0, 4));
        // The copy matters: a for loop has one k for all its rounds, so lambdas capturing it
        // directly would see 5 once the loop had ended.
        for (int k = 1; k <= 4; k++) { int s = k; jobs.Add(() => Step(s, 4)); }
        for (int k = 1; k <= 5; k++) { int s = k; jobs.Add(() => Step(s, 5)); }
        // These are the three backgrounds Build assigns to None, Four and Five.
        foreach (int slots in new[] { 0, 4, 5 }) { int s = slots; jobs.Add(() => Panel(s)); }
        // Blocks until the last job is done, so the cache is complete when Prepare returns. A
        // failing painter surfaces here as an AggregateException.
        Parallel.ForEach(jobs, j => j());
    }

    /// <summary>
    /// Used by both Prepare and Build; the two must pass the same tint or their cache keys would
    /// not meet.
    /// </summary>
    static readonly Color DecorationTint = new(0.75f, 0.55f, 1f);
    static readonly Color BowlBody = new(1f, 0.6f, 0.8f), BowlStreak = new(1f, 1f, 1f);

    /// <summary>
    /// Both numbers are in the key because step 2 of 4 and step 2 of 5 are separate pictures. The
    /// bowl colours are not, so they have to stay fixed for the cache to hold.
    /// </summary>
    static Sprite Step(int step, int steps) => Cached($"step {step}/{steps}", () => IngredientPictures.BowlStep(step, steps, BowlBody, BowlStreak));
    static Sprite Panel(int slots) => Cached($"panel {slots}", () => IngredientPictures.Panel(slots));

    /// <summary>Builds the panel under <paramref name="parent"/> (hidden kinds, no set chosen) and returns it with
    /// its slider, already bound to the stirring rule.</summary>
    public static (ManageStirIngredients panel, Slider slider) Build(Transform parent)
    {
        // Costs little after the first panel, since the jobs then only look up cached sprites.
        Prepare();
        var root = UI(PanelName, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(960, 700), new Vector2(0, 40));
        var bg = root.gameObject.AddComponent<Image>();
        // Lets the background fill the whole 960 by 700 card whatever the picture's own
        // proportions.
        bg.preserveAspect = false;

        // The empty bowl stands behind the steps, so the bowl is there before the first stir.
        var empty = UI("EmptyBowl", root).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(-170, 40));
        var emptyImg = empty.gameObject.AddComponent<Image>();
        emptyImg.sprite = Step(0, 4); emptyImg.raycastTarget = false; emptyImg.preserveAspect = true;
        // Both groups share the empty bowl's size and offset, so every step picture lines up with
        // the bowl under it.
        var four = UI("FourChild", root).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(-170, 40));
        // Rising order is needed for the stacking: a later step has to lie over the earlier ones.
        for (int k = 1; k <= 4; k++) StepImage(four, k, 4);
        var five = UI("FiveChild", root).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(-170, 40));
        for (int k = 1; k <= 5; k++) StepImage(five, k, 5);

        var ingredients = UI("Ingredients", root).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(230, 90));
        // Bases come first, then decorations, and each set carries its name along with its
        // objects.
        var sets = new List<ManageStirIngredients.SlimeIngredients>();
        foreach (var b in StirRecipes.Bases)
            sets.Add(Set(ingredients, b.SetName, StirRecipes.BaseIngredients, b.Colour));
        foreach (var d in StirRecipes.Decorations)
            sets.Add(Set(ingredients, d.SetName, StirRecipes.DecorationIngredients(d), DecorationTint));

        // The slider: a rounded track, a pink fill and a round handle.
        var sliderRt = UI(SliderName, root).Place(new Vector2(0.5f, 0f), new Vector2(800, 70), new Vector2(0, 70), new Vector2(0.5f, 0f));
        var track = sliderRt.gameObject.AddComponent<Image>();
        track.color = new Color(0.9f, 0.85f, 1f); track.cornerRadius = 35;
        // An inset of 10 on each side leaves a fill 70 - 20 = 50 high, so its corner radius of 25
        // gives fully round ends.
        var fillArea = UI("Fill Area", sliderRt).Stretch(10, 10, 10, 10);
        var fill = UI("Fill", fillArea).Stretch();
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = new Color(1f, 0.55f, 0.75f); fillImg.cornerRadius = 25; fillImg.raycastTarget = false;
        var handleArea = UI("Handle Slide Area", sliderRt).Stretch(35, 0, 35, 0);
        var handle = UI("Handle", handleArea).Stretch();
        // The height adds to the stretched anchors: 70 + 20 = 90, equal to the width, and with a
        // corner radius of 45 the handle is a disc.
        handle.sizeDelta = new Vector2(90, 20);
        var handleImg = handle.gameObject.AddComponent<Image>();
        // Like the fill, the handle ignores the pointer, so presses land on the track, which
        // carries the Slider.
        handleImg.color = Color.white; handleImg.cornerRadius = 45; handleImg.raycastTarget = false;
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill; slider.handleRect = handle; slider.targetGraphic = track;

        var hint = UI("StirHint", root).Place(new Vector2(0.5f, 1f), new Vector2(900, 60), new Vector2(0, -24), new Vector2(0.5f, 1f));
        var hintText = hint.gameObject.AddComponent<Text>();
        hintText.text = "Slide to stir each ingredient in"; hintText.fontSize = 40; hintText.color = new Color(0.45f, 0.3f, 0.6f);

        var panel = root.gameObject.AddComponent<ManageStirIngredients>();
        panel.None = Panel(0); panel.Four = Panel(4); panel.Five = Panel(5);
        panel.BackgroundImage = bg;
        panel.FourChild = four.gameObject; panel.FiveChild = five.gameObject; panel.Ingredients = ingredients.gameObject;
        panel.slimeIngredients = sets.ToArray();
        // The event's value is dropped because the panel takes the slider itself.
        slider.onValueChanged.AddListener(_ => panel.OnValuechange(slider));
        // Comes last, once the backgrounds, groups and sets are assigned, and puts the panel in
        // its None state.
        panel.ChangeBackground(ManageStirIngredients.SlimeType.None, "");
        return (panel, slider);
    }

    static void StepImage(RectTransform group, int step, int steps)
    {
        var rt = UI("Step" + step, group).Stretch();
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Step(step, steps); img.raycastTarget = false; img.preserveAspect = true;
        // Hidden at first; the step's place among the group's children is its number minus one.
        rt.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one overlapping object per name, all filling the same container and all hidden, so
    /// they are meant to be shown one at a time. The result keeps the order of names.
    /// </summary>
    static ManageStirIngredients.SlimeIngredients Set(RectTransform container, string setName, string[] names, Color tint)
    {
        var objs = new GameObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var rt = UI(setName + " " + names[i], container).Stretch();
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = IngredientSprite(names[i], tint); img.raycastTarget = false; img.preserveAspect = true;
            // Anchored to the picture's bottom edge by its own top edge, so the caption hangs 6
            // units below the picture.
            var label = UI("Label", rt).Place(new Vector2(0.5f, 0f), new Vector2(300, 56), new Vector2(0, -6), new Vector2(0.5f, 1f));
            var text = label.gameObject.AddComponent<Text>();
            text.text = names[i]; text.fontSize = 40; text.color = new Color(0.45f, 0.3f, 0.6f);
            rt.gameObject.SetActive(false);
            objs[i] = rt.gameObject;
        }
        return new ManageStirIngredients.SlimeIngredients { slimeName = setName, ingredients = objs };
    }

    static RectTransform UI(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform!;
}
