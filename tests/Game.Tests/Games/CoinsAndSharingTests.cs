/*
 * Covers the coin balance and purchases, the header's shift on tall screens, and saving and
 * sharing pictures. Most tests build only the component they need on a new HeadlessHost and then
 * compare its effects in Settings, in the log, on disk or in a NullPlatformServices. The balance
 * lives under the settings key "coins" and the bought items under "PurchasedItem", so the tests
 * write those keys directly to set up good and bad states. Picture tests swap the process-wide
 * AppPlatform.Services, which Dispose puts back.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Records;
using Gloop.Game.Scenes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Games;

public class CoinsAndSharingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this holds the services as they
    /// were just before the test replaced them.
    /// </summary>
    readonly IPlatformServices _services = AppPlatform.Services;

    public void Dispose() => AppPlatform.Services = _services;

    /// <summary>
    /// The dialog starts hidden, so finding it active later means that the shop showed it. With
    /// null for coins no balance is written at all.
    /// </summary>
    static (HeadlessHost host, StaticScript shop, GameObject dialog) Shop(int? coins)
    {
        var host = new HeadlessHost();
        if (coins != null) Settings.SetInt("coins", coins.Value);
        var dialog = new GameObject("Dialogue");
        dialog.SetActive(false);
        var shop = new GameObject("Shop").AddComponent<StaticScript>();
        shop.Dialogue = dialog;
        return (host, shop, dialog);
    }

    [Fact]
    public void BuyingWithTooFewCoinsShowsTheDialogAndChangesNothing()
    {
        var (host, shop, dialog) = Shop(150);
        // The list starts with one item, so a refusal that cleared or extended it would be
        // noticed.
        StaticScript.SetPurchasedItemList(new[] { 1 });
        Assert.False(shop.buyItem(3, 200));
        Assert.True(dialog.activeSelf);
        Assert.Equal(150, Settings.GetInt("coins"));
        Assert.Equal(new[] { 1 }, StaticScript.GetPurchasedItemList());
        Assert.True(host.Logged("In Buy Items")); Assert.True(host.Logged("Cant Buy Items"));
    }

    [Fact]
    public void BuyingWithExactlyEnoughLeavesNothingAndAppendsTheItemEachTime()
    {
        var (host, shop, dialog) = Shop(150);
        Assert.True(shop.buyItem(3, 150));
        Assert.Equal(0, Settings.GetInt("coins"));
        Assert.Equal(new[] { 3 }, StaticScript.GetPurchasedItemList());
        Assert.False(dialog.activeSelf);
        Assert.True(host.Logged("Can Buy Items"));
        // A second purchase of the same item goes through: 10 − 4 leaves 6, and the list holds 3
        // twice. Code that reads the list must not expect distinct numbers.
        Settings.SetInt("coins", 10);
        Assert.True(shop.buyItem(3, 4));
        Assert.Equal(new[] { 3, 3 }, StaticScript.GetPurchasedItemList());
        Assert.Equal(6, Coins.Balance);
        Assert.True(StaticScript.IsPurchased(3));
        // A negative price would pay the buyer: refused.
        Assert.False(shop.buyItem(4, -100));
        Assert.Equal(6, Coins.Balance);
    }

    [Fact]
    public void TheFirstShopStaysTheInstance()
    {
        var (_, shop, _) = Shop(0);
        var second = new GameObject("Shop2").AddComponent<StaticScript>();
        Assert.Same(shop, StaticScript._instance);
        Assert.NotSame(second, StaticScript._instance);
    }

    /// <summary>
    /// With no "coins" key the balance counts as 0, so the reward gives 300. Near the top,
    /// int.MaxValue − 100 + 300 would wrap to a negative number, so the sum has to stop at
    /// int.MaxValue.
    /// </summary>
    [Fact]
    public void TheRewardOnAFreshInstallGives300AndNeverWrapsNearTheTop()
    {
        var host = new HeadlessHost();
        var panel = new GameObject("Panel");
        var reward = new GameObject("Reward").AddComponent<Coin_Add>();
        reward.Panel_off = panel;
        reward.Coin_Add_Reward();
        Assert.Equal(300, Settings.GetInt("coins"));
        Assert.False(panel.activeSelf);
        Assert.True(host.Logged("Enter", LogLevel.Error));
        Settings.SetInt("coins", int.MaxValue - 100);
        reward.Coin_Add_Reward();
        Assert.Equal(int.MaxValue, Coins.Balance);
        // Panel_Off_F only closes the panel. The balance could not rise here in any case, but it
        // must not change either.
        panel.SetActive(true);
        reward.Panel_Off_F();
        Assert.False(panel.activeSelf);
        Assert.Equal(int.MaxValue, Coins.Balance);
    }

    /// <summary>
    /// The letter before the colon chooses the type that is stored: s for text, f for a fraction, i
    /// for a whole number and anything else for a list. Text is trimmed and capped at int.MaxValue,
    /// a fraction loses its decimals (12.7 reads as 12), and a negative balance or one with no
    /// number reads as 0.
    /// </summary>
    [Theory]
    [InlineData("s:150", 150, "text")]
    [InlineData("s: 42 ", 42, "text")]
    [InlineData("s:lots", 0, "no number")]
    [InlineData("s:99999999999", int.MaxValue, "text")]
    [InlineData("f:12.7", 12, "fraction")]
    [InlineData("i:-40", 0, "negative")]
    [InlineData("a:", 0, "list")]
    public void ABalanceStoredWrongIsLoggedAndReadSafelyUntilItChanges(string stored, int expected, string logged)
    {
        var host = new HeadlessHost();
        string v = stored[2..];
        switch (stored[0])
        {
            case 's': Settings.SetString("coins", v); break;
            // Parsed with the invariant culture so that the point in 12.7 means the same on a
            // machine set to decimal commas.
            case 'f': Settings.SetFloat("coins", float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case 'i': Settings.SetInt("coins", int.Parse(v)); break;
            default: Settings.SetIntArray("coins", new[] { 1, 2 }); break;
        }
        Assert.Equal(expected, Coins.Balance);
        Assert.True(host.Logged(logged, LogLevel.Warning));
        // Adding starts from the repaired reading: "lots" reads as 0 and becomes 5. A balance
        // already at int.MaxValue stays there.
        Assert.Equal(expected == int.MaxValue ? int.MaxValue : expected + 5, Coins.Add(5));
        // The change must leave a real integer under the key. The default of -1 would show up if
        // the stored value still could not be read as one.
        Assert.Equal(Coins.Balance, Settings.GetInt("coins", -1));
    }

    /// <summary>
    /// Each part between the commas is trimmed and one that is not a number is dropped, so "3, 5,x"
    /// gives 3 and 5. A single integer reads as a list of one, and a missing key gives an empty
    /// list.
    /// </summary>
    [Fact]
    public void APurchasedListStoredAsTextIsStillRead()
    {
        var host = new HeadlessHost();
        Settings.SetString("PurchasedItem", "3, 5,x");
        Assert.Equal(new[] { 3, 5 }, StaticScript.GetPurchasedItemList());
        Assert.True(host.Logged("stored as text", LogLevel.Warning));
        Settings.SetInt("PurchasedItem", 7);
        Assert.Equal(new[] { 7 }, StaticScript.GetPurchasedItemList());
        Settings.DeleteKey("PurchasedItem");
        Assert.Empty(StaticScript.GetPurchasedItemList());
    }

    /// <summary>
    /// The ratio of height to width is rounded to two places before it is compared with 2. So 1439
    /// / 720 counts as tall, while 1430 / 720 = 1.986 rounds to 1.99 and does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1440, 2880, true)]
    [InlineData(720, 1439, true)]   // 1.9986 is 2.00 to two places
    [InlineData(720, 1430, false)]  // 1.99
    [InlineData(540, 960, false)]
    public void TallScreensShiftTheHeaderDown(int w, int h, bool shifts)
    {
        // Made for its effect alone: it sets up the engine with a window of this size.
        new HeadlessHost(w, h);
        var canvas = UiKit.Canvas();
        var gm = GameHeader.Build(canvas, "Test");
        var rt = gm.headerPanel!.rectTransform!;
        // Read before the first frame, because the shift of 108 is applied when the frame runs.
        float y0 = rt.anchoredPosition.Y;
        HeadlessHostStep();
        Assert.Equal(shifts, TallScreen.Shifts(w, h));
        Assert.Equal(shifts ? y0 - 108 : y0, rt.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Drives the engine loop straight on by one sixtieth of a second, for a test that keeps no
    /// host variable.
    /// </summary>
    static void HeadlessHostStep() => EngineLoop.Frame(Time.realtimeSinceStartupAsDouble + 1 / 60.0);

    /// <summary>
    /// Date and time parts are joined without padding, so 9:05:03 becomes 953. Names can therefore
    /// collide: 11 January and 1 November at 1:01:01 both give 2024111_111. Saving has to allow for
    /// a name that is already taken.
    /// </summary>
    [Fact]
    public void TheShareNameDropsLeadingZeros()
    {
        Assert.Equal("2024317_953", GeneralScript.NameByDate(new DateTime(2024, 3, 17, 9, 5, 3)));
        Assert.Equal("20241231_235959", GeneralScript.NameByDate(new DateTime(2024, 12, 31, 23, 59, 59)));
        // Two different times with the same digits.
        Assert.Equal(GeneralScript.NameByDate(new DateTime(2024, 1, 11, 1, 1, 1)), GeneralScript.NameByDate(new DateTime(2024, 11, 1, 1, 1, 1)));
    }

    /// <summary>
    /// Part of a new GUID in the name gives each call its own folder, so files from another test or
    /// an earlier run do not upset the counts.
    /// </summary>
    static string TempPictures()
    {
        var d = Path.Combine(Path.GetTempPath(), "gloop-pics-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void SavingUnderATakenNameAddsACounterAndNeverReplacesAPicture()
    {
        var host = new HeadlessHost();
        var pics = TempPictures();
        AppPlatform.Services = new NullPlatformServices { PicturesFolder = pics };
        var share = new GameObject("Share").AddComponent<GeneralScript>();
        // Each texture is 4 × 2, hence 8 colours. Two different colours make the files differ, so
        // that an overwritten first picture would be noticed.
        var red = new Texture2D(4, 2); red.SetPixels(Enumerable.Repeat(new Color(1, 0, 0, 1), 8).ToArray());
        var blue = new Texture2D(4, 2); blue.SetPixels(Enumerable.Repeat(new Color(0, 0, 1, 1), 8).ToArray());
        Assert.True(share.SaveImageForSharing(red, GeneralScript.FolderName, "TempImages2024111_111"));
        string first = share.imageFinalPath;
        Assert.Equal(Path.Combine(pics, "Gloop", "TempImages2024111_111.png"), first);
        byte[] firstBytes = File.ReadAllBytes(first);
        Assert.True(share.SaveImageForSharing(blue, GeneralScript.FolderName, "TempImages2024111_111"));
        // The counter starts at 2 for the second picture, and imageFinalPath names the file really
        // written, not the one asked for.
        Assert.Equal(Path.Combine(pics, "Gloop", "TempImages2024111_111-2.png"), share.imageFinalPath);
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        Assert.NotEqual(firstBytes, File.ReadAllBytes(share.imageFinalPath));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(pics, "Gloop")).Length); // no temporary files left
    }

    [Fact]
    public void APicturesFolderThatCannotBeWrittenIsLoggedAndToldAndNothingElseChanges()
    {
        var host = new HeadlessHost();
        var pics = TempPictures();
        // A plain file with the folder's name makes creating the folder fail without relying on
        // permissions, which differ between systems and users.
        File.WriteAllText(Path.Combine(pics, "Gloop"), "a file where the folder should be");
        var services = new NullPlatformServices { PicturesFolder = pics };
        AppPlatform.Services = services;
        var share = new GameObject("Share").AddComponent<GeneralScript>();
        Assert.False(share.SaveImageForSharing(new Texture2D(2, 2), GeneralScript.FolderName, "x"));
        // An empty path means that there is no saved picture, and ShareImage below goes by this
        // when it falls back to text.
        Assert.Equal("", share.imageFinalPath);
        Assert.True(host.Logged("Saving the picture into", LogLevel.Error));
        Assert.Contains(services.Toasts, t => t.StartsWith("The picture could not be saved"));
        // Sharing with no picture puts the share text on the clipboard.
        share.ShareImage();
        Assert.Equal("Squish a slime with me in Gloop!", services.GetClipboardText());
    }

    /// <summary>Steps frames until the capture is saved (the PNG is written on a worker, so this waits real time too).</summary>
    static bool Settle(HeadlessHost host, GeneralScript share)
    {
        // The limit is real time because the worker does not follow the host's clock. After 20
        // seconds the loop gives up and returns false, so a stuck save fails the test instead of
        // hanging it.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (share.IsCapturing && sw.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(2); }
        return !share.IsCapturing;
    }

    [Fact]
    public void TheHeaderScreenshotSavesAPngOfTheWindowWithoutTheHeaderAndPutsItOnTheClipboard()
    {
        var host = new HeadlessHost(108, 192);
        var pics = TempPictures();
        var services = new NullPlatformServices { PicturesFolder = pics };
        AppPlatform.Services = services;
        var canvas = UiKit.Canvas();
        var gm = GameHeader.Build(canvas, "Test");
        host.Step();
        var header = gm.headerPanel!;
        bool headerSeenHidden = false, badgeSeenShown = false;
        // The header is hidden and the badge shown only around the capture, and both are back to
        // normal when Settle returns. The handler therefore watches at the end of each frame, and
        // |= keeps a single sighting.
        EngineLoop.EndOfFrame += () => { headerSeenHidden |= !header.activeSelf; badgeSeenShown |= gm.icon!.activeSelf; };
        gm.OnScreenShotClick();
        var share = GeneralScript._instance!;
        Assert.True(Settle(host, share));
        Assert.True(headerSeenHidden); Assert.True(badgeSeenShown);
        Assert.True(header.activeSelf); Assert.False(gm.icon!.activeSelf);
        var path = share.imageFinalPath;
        Assert.StartsWith(Path.Combine(pics, "Gloop", "TempImages"), path);
        var png = File.ReadAllBytes(path);
        // These four bytes open the PNG signature: 0x89 followed by the letters PNG.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // Decoding the file proves that it is a whole picture of the window's size, not merely one
        // with the right first bytes.
        var img = StbImageSharp.ImageResult.FromMemory(png);
        Assert.Equal(108, img.Width); Assert.Equal(192, img.Height);
        Assert.Equal(png, services.ClipboardPng);
        Assert.Contains(services.Toasts, t => t.Contains("copied to the clipboard") && t.Contains("TempImages"));
        // A second shot in the same second gets its own file.
        gm.OnScreenShotClick();
        Assert.True(Settle(host, share));
        Assert.True(File.Exists(path));
        // If the clock moves on between the shots the names differ by themselves, and if not the
        // counter separates them. Two files are expected either way.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(pics, "Gloop"), "*.png").Length);
    }
}
