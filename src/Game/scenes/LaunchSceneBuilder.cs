using System.Numerics;
using Gloop.Game.Content;
using Gloop.Game.Monetization;
using Gloop.Game.Shell;
using static Gloop.Game.Scenes.UiKit;

namespace Gloop.Game.Scenes;

/// <summary>Builds the launch scene: the ad manager (kept across scenes), the logo splash with the brand words
/// G-L-O-O-P and S-L-I-M-E, a bobbing slime mascot, the loading indicator that goes on to the menu, and the icon
/// studio that starts making the slime pictures on a first start.</summary>
public static class LaunchSceneBuilder
{
    public const string SceneName = "Launch";
    public static readonly string FirstWordText = "GLOOP";
    public static readonly string SecondWordText = "SLIME";

    static readonly Color[] LetterColors =
    {
        new(1f, 0.45f, 0.68f), new(1f, 0.62f, 0.3f), new(0.36f, 0.82f, 0.66f), new(0.42f, 0.66f, 1f), new(0.68f, 0.5f, 1f),
    };

    public static void Build(Scene scene)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SceneRig.ClearCamera(new Color(1f, 0.9f, 0.95f, 1f));

        // Kept across scenes; the copy made by a later visit to this scene removes itself.
        new GameObject("AdsManager").AddComponent<AdsManager>();
        // Escape on the splash and over the consent form or the no-internet popup asks before quitting.
        QuitAsk.Ensure();

        var canvasGo = UiKit.Canvas().gameObject;

        var backdrop = Icon(canvasGo.transform, "Backdrop", ShellArt.Backdrop);
        backdrop.preserveAspect = false;
        backdrop.rectTransform.Stretch();

        // The splash is drawn for an upright window: in any other shape it stands whole in the middle, scaled
        // evenly to the height (or width) there is, over the backdrop that fills the window.
        var splashRt = UI("Splash", canvasGo.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        splashRt.gameObject.AddComponent<FitInside>().margin = 0;
        var splash = splashRt.gameObject.AddComponent<SplashLarkspur>();
        var skip = splashRt.gameObject.AddComponent<SplashSkip>();

        // First child: the hint, hidden when the animation ends. Its words follow the device in use.
        var hint = Label(splashRt, "Hint", SplashSkip.ClickWords, 40, ShellColors.SoftInk);
        skip.hint = hint;
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(800, 80), new Vector2(0, 90));

        // The mascot: a glossy slime drop that breathes, with twinkles around it. In a wide window the upright splash
        // is scaled to the height; the mascot grows towards its upright share of the window's shorter side, about a
        // point low in it so that it stays clear of the words above and the loading dots below.
        const float GrowPivot = 0.13f, MaxGrowth = 1.5f;
        var mascotGroup = UI("MascotGroup", splashRt).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, -330 - 210 + 420 * GrowPivot), new Vector2(0.5f, GrowPivot));
        Add<GrowToShorterSide>(mascotGroup.gameObject, g => { g.panel = splashRt; g.max = MaxGrowth; });
        var mascot = Icon(mascotGroup, "Mascot", ShellArt.Blob);
        mascot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), Vector2.Zero);
        Breathe(mascot.gameObject, 0.04f);
        for (int i = 0; i < 3; i++)
        {
            var tw = Icon(mascotGroup, "Twinkle" + i, ShellArt.Star, new Color(1f, 1f, 1f, 0.9f));
            var pos = new[] { new Vector2(-250, 150), new Vector2(240, 100), new Vector2(180, -190) }[i];
            tw.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70 - i * 12, 70 - i * 12), pos);
            tw.gameObject.AddComponent<Eyeblink>();
        }

        // The first word fades in letter by letter.
        var first = UI("FirstWord", splashRt).Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 240), new Vector2(0, 420));
        splash.FirstWord = Letters(first, FirstWordText, 190, 200, visible: false);

        // The second word bobs up and down; its letters slide in from the left.
        var secondParent = UI("SecondWordParent", splashRt).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 150), new Vector2(0, 150));
        splash.SecondWordParent = secondParent;
        splash.SecondWord = Letters(secondParent, SecondWordText, 130, 150, visible: true);
        foreach (var l in splash.SecondWord)
        {
            var rt = l.rectTransform!;
            rt.anchoredPosition -= new Vector2(60, 0);
            l.SetActive(false);
        }

        // The loading indicator, shown when the animation ends; it goes on to the menu.
        var loadRt = UI("Loading", splashRt).Place(new Vector2(0.5f, 0f), new Vector2(700, 180), new Vector2(0, 200));
        var dots = UI("Dots", loadRt).Place(new Vector2(0.5f, 1f), new Vector2(300, 70), new Vector2(0, -10), new Vector2(0.5f, 1f));
        var dotImg = dots.gameObject.AddComponent<Image>();
        dotImg.raycastTarget = false;
        var flip = dots.gameObject.AddComponent<LoadingScreen>();
        flip.loadingImage = dotImg;
        flip.spriteChanrgeTime = 0.25f;
        flip.loadingSprites = LoadingDots.Frames();
        var loadText = Label(loadRt, "Text", "Loading", 44, ShellColors.Ink, bold: true);
        loadText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(700, 70), new Vector2(0, 20), new Vector2(0.5f, 0f));
        loadRt.gameObject.AddComponent<loading>();
        loadRt.gameObject.SetActive(false);
        splash.load = loadRt.gameObject;

        // Icons of the slime cards: made during the splash on a first start, with their progress under the logo.
        var progress = Label(splashRt, "IconProgress", "", 34, ShellColors.SoftInk);
        progress.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 30));
        var studio = new GameObject("IconStudio").AddComponent<IconStudio>();
        studio.progressText = progress;
        // The ambiences of the menu's mixer are synthesised meanwhile, off the main thread, once the first frames
        // are on the screen.
        Add<AfterFirstFrames>(new GameObject("Background"), a =>
        {
            a.frames = 3;
            a.action = () =>
            {
                AmbientSounds.StartMaking();
                // The menu's pictures are painted now too, so the menu opens quickly.
                Task.Run(() => { foreach (var n in ShellArt.Names) ShellArt.Get(n); });
            };
        });
        new GameObject("LoadTimer").AddComponent<LoadTimer>().Begin(SceneName, clock);
    }

    /// <summary>Candy-ball letters in a row, centred in the parent.</summary>
    static GameObject[] Letters(RectTransform parent, string word, float size, float step, bool visible)
    {
        var result = new GameObject[word.Length];
        float x0 = -(word.Length - 1) * step / 2f;
        for (int i = 0; i < word.Length; i++)
        {
            var ball = Icon(parent, "Letter" + i + "_" + word[i], ShellArt.Ball, LetterColors[i % LetterColors.Length]);
            ball.preserveAspect = false;
            ball.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(x0 + i * step, 0));
            if (!visible) ball.alpha = 0f;
            var t = Label(ball.transform, "Glyph", word[i].ToString(), size * 0.62f, Color.white, bold: true);
            t.rectTransform.Stretch(0, size * 0.04f, 0, 0);
            t.gameObject.AddComponent<FollowAlpha>().source = ball;
            if (!visible) t.alpha = 0f;
            result[i] = ball.gameObject;
        }
        return result;
    }
}
