/*
 * Plays the picture slime scene as a player would: picking or dropping a picture, coming back
 * later, dragging the slime and resizing the window. Open points the process-wide data folder and
 * platform services at test values before it loads the scene, and Dispose restores them. Pictures
 * are read on a worker, so a test steps frames until IsReading is false before it looks at the
 * result. Opening again with the same data folder plays a second visit, which finds the picture
 * kept by the first.
 */
using Gloop.Engine;
using StbImageWriteSharp;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Games;

public class PictureSlimeTests : IDisposable
{
    /// <summary>
    /// Both values are static and shared by the whole process, so each test notes them before Open
    /// changes them.
    /// </summary>
    readonly string _dataFolder = AppPlatform.DataFolder;
    readonly IPlatformServices _services = AppPlatform.Services;

    public void Dispose() { AppPlatform.DataFolder = _dataFolder; AppPlatform.Services = _services; }

    /// <summary>
    /// Without dataDir every call gets a new folder and so a first visit. The folder and services
    /// must be set before the scene loads, because the scene looks for a kept picture there as it
    /// starts.
    /// </summary>
    static (HeadlessHost host, PictureSlime ps, NullPlatformServices services) Open(int w = 1080, int h = 1920, string? dataDir = null)
    {
        var host = new HeadlessHost(w, h);
        AppPlatform.DataFolder = dataDir ?? Path.Combine(Path.GetTempPath(), "gloop-ps-" + Guid.NewGuid().ToString("N")[..8]);
        var services = new NullPlatformServices { PicturesFolder = Path.Combine(AppPlatform.DataFolder, "Pictures") };
        AppPlatform.Services = services;
        Boot.RegisterScenes();
        // A bare stand-in for the menu only when the build has none of its own.
        if (!Enumerable.Range(0, SceneManager.sceneCountInBuildSettings).Any(i => SceneManager.NameOf(i) == MenuSceneBuilder.SceneName))
            SceneManager.Register(MenuSceneBuilder.SceneName, _ => new GameObject("Menu"));
        SceneManager.LoadNow(PictureSlimeScene.SceneName);
        host.Step(2);
        return (host, SceneManager.FindAll<PictureSlime>().Single(), services);
    }

    /// <summary>
    /// Writes a picture of one colour, three bytes a pixel and no alpha, so that any pixel read
    /// back later can be checked. The file is named after the colour, so the same colour in the
    /// same folder replaces the earlier file.
    /// </summary>
    static string PngFile(string dir, int w, int h, byte r, byte g, byte b)
    {
        Directory.CreateDirectory(dir);
        var px = new byte[w * h * 3];
        for (int i = 0; i < px.Length; i += 3) { px[i] = r; px[i + 1] = g; px[i + 2] = b; }
        var path = Path.Combine(dir, $"pic{r}{g}{b}.png");
        using var f = File.Create(path);
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlue, f);
        return path;
    }

    /// <summary>
    /// The panel rests at -30, and a tall window takes it down by the same 108 as the game header,
    /// to -138.
    /// </summary>
    [Theory]
    [InlineData(1440, 2880, true)]
    [InlineData(720, 1439, true)]
    [InlineData(720, 1430, false)]
    public void ThePanelMovesDownOnTallScreens(int w, int h, bool moves)
    {
        var (_, ps, _) = Open(w, h);
        Assert.Equal(moves ? -30 - 108 : -30, ps.ShareImagePanel!.rectTransform!.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheTitleStaysOnOneLineInsideItsBox(int w, int h)
    {
        var (host, _, _) = Open(w, h);
        // The frames let the layout settle and the title shrink before it is measured.
        host.Step(3);
        var title = GameObject.Find("ShareImagePanel")!.transform.Find("Title")!.GetComponent<Text>()!;
        Assert.False(title.wrap);
        // Estimates the width from the number of letters, the average letter width and the font
        // size. The check below allows one unit for rounding.
        float needs = title.text.Length * ShrinkToWidth.CharWidth * title.fontSize;
        Assert.True(needs <= title.rectTransform.rect.width + 1, $"'{title.text}' at {title.fontSize} needs {needs}, has {title.rectTransform.rect.width}");
    }

    [Fact]
    public void WithoutCoinsTheCounterShowsZeroAndFollowsTheBalance()
    {
        var (host, ps, _) = Open();
        Assert.Equal("0", ps.coinsText!.text);
        Coins.Set(75);
        // Seven frames are about 0.117 s, enough for a counter that refreshes every tenth of a
        // second.
        host.Step(7);
        Assert.Equal("75", ps.coinsText.text);
    }

    [Fact]
    public void APickedPictureBecomesTheSlimesPictureAndIsThereOnTheNextVisit()
    {
        var (host, ps, services) = Open();
        var dir = AppPlatform.DataFolder;
        services.NextPicture = PngFile(Path.Combine(dir, "in"), 300, 200, 200, 30, 90);
        ps.PickAnImage();
        // Frames have to run while waiting, since the result is taken over on the main thread. The
        // count of 600 ends the wait if the reading never finishes.
        Assert.True(host.StepUntil(() => !ps.IsReading, 600));   // read on a worker
        var pic = ps.Picture!;
        // 300 × 200 is cut to the 200 × 200 square in its middle and is not squeezed to fit.
        Assert.Equal(200, pic.width); Assert.Equal(200, pic.height); // the middle square
        Assert.Equal(200 / 255f, pic.GetPixel(10, 10).r, 2);
        Assert.Same(pic, ps.slimeRenderer!.sharedMaterial!.mainTexture);
        Assert.True(File.Exists(PictureSlime.KeptPicturePath));
        Assert.Contains("Your picture is on the slime", services.Toasts);
        // Leave and come back: the kept picture is worn again.
        var (_, again, _) = Open(dataDir: dir);
        Assert.Equal(200 / 255f, again.Picture!.GetPixel(5, 5).r, 2);
        Assert.Equal(30 / 255f, again.Picture.GetPixel(5, 5).g, 2);
    }

    [Fact]
    public void ADroppedPictureIsWornAndAFileThatIsNoPictureChangesNothing()
    {
        var (host, ps, services) = Open();
        var big = PngFile(Path.Combine(AppPlatform.DataFolder, "in"), 1500, 900, 10, 220, 40);
        services.DropFile(big);
        Assert.True(host.StepUntil(() => !ps.IsReading, 600));
        // The middle square of 1500 × 900 is 900 a side, and the picture worn comes out at
        // MaxSide.
        Assert.Equal(PictureSlime.MaxSide, ps.Picture!.width);
        var before = ps.Picture;
        var junk = Path.Combine(AppPlatform.DataFolder, "in", "junk.png");
        // Text under a .png name: the content decides whether a file is a picture, not its
        // extension.
        File.WriteAllText(junk, "not a picture");
        services.DropFile(junk);
        Assert.True(host.StepUntil(() => !ps.IsReading, 600));
        // The very same texture object must remain, so a failed read may neither replace nor
        // rebuild it.
        Assert.Same(before, ps.Picture);
        Assert.Contains("That file is not a picture Gloop can read", services.Toasts);
        Assert.True(host.Logged("could not be read", LogLevel.Warning));
        services.NextPicture = null; // cancelled dialog
        ps.PickAnImage();
        Assert.Same(before, ps.Picture);
        // A broken kept picture is logged at the next visit; the slime wears its own.
        File.WriteAllText(PictureSlime.KeptPicturePath, "broken");
        var (h2, again, _) = Open(dataDir: AppPlatform.DataFolder);
        // Falling back to defaultPicture keeps the scene usable when the kept file cannot be
        // decoded. The log is the only trace of the failure.
        Assert.Same(again.defaultPicture, again.Picture);
        Assert.True(h2.Logged("The kept picture"));
    }

    [Fact]
    public void DraggingTheSlimeRipplesItAndPlaysItsSquish()
    {
        var (host, ps, _) = Open();
        // The press needs window pixels, so the slime's place in the world is projected through
        // the camera.
        var at = Camera.main!.WorldToScreenPoint(ps.transform.position);
        host.FingerDown(1, at.X, at.Y); host.Step();
        Assert.True(host.Logged("Mouse drag", LogLevel.Debug));
        Assert.True(ps.IsDragging);
        Assert.True(ps.GetComponent<RippleModifier>()!.ActiveRipples > 0);
        // Twenty small moves of 5 pixels a frame, 95 in all, make a drag rather than one jump.
        for (int i = 0; i < 20; i++) { host.FingerMove(1, at.X + i * 5, at.Y); host.Step(); }
        host.FingerUp(1); host.Step();
        Assert.False(ps.IsDragging);
        Assert.Contains(host.Audio.History, p => p.Clip == "Touch Start");
    }
}
