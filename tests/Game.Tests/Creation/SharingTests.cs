/*
 * Checks what a share or a press on Rate leaves behind: counters in Settings, events, toasts,
 * opened addresses and files. SlimeSharing.SharePicture saves the picture and returns a message,
 * and the slime's RecordShareHandler reads such a message to tell a cancelled share, a save on the
 * device and a share to another app apart. The tests mostly feed that handler by hand, and one
 * passes it the message of a real save, which ties the two halves together. The kit is built
 * first, because Settings and the services are read through what it sets up.
 */
using Gloop.Engine;
using Gloop.Game.Catalogue;
using Gloop.Game.Creation;
using Gloop.Game.Modes;
using Gloop.Game.Shell;
using Gloop.Game.Storage;

namespace Gloop.Game.Tests.Creation;

public class SharingTests
{
    [Fact]
    public void A_cancelled_share_changes_no_counter_and_sends_nothing()
    {
        using var k = new CreationKit();
        k.Slime.OnShareRecording("WhatsApp");
        // The "Cancel:" prefix decides the outcome; the words after it only reach the log.
        k.Slime.RecordShareHandler("Cancel:the user closed the dialog");
        Assert.Equal(0, Settings.GetInt("ShareCount"));
        Assert.Equal(0, Settings.GetInt("ShareExCount"));
        Assert.Empty(k.Events);
        Assert.True(k.Host.Logged("Record share finished: Cancel:the user closed the dialog"));
    }

    /// <summary>
    /// The part before the colon and the letter case differ from row to row, so the handler has to
    /// go by the ending, whatever its case.
    /// </summary>
    [Theory]
    [InlineData("Instagram:SAVETOCAMERAROLL")]
    [InlineData("Gloop:savetodevice")]
    [InlineData("x:SaveToDevice")]
    public void A_save_on_the_device_counts_once_and_is_not_reported_as_leaving_it(string message)
    {
        using var k = new CreationKit();
        k.Slime.RecordShareHandler(message);
        Assert.Equal(1, Settings.GetInt("ShareCount"));
        Assert.Equal(0, Settings.GetInt("ShareExCount"));
        Assert.Equal(new[] { "Share" }, k.Events.Select(e => e.name));
    }

    [Fact]
    public void A_share_that_left_the_device_sends_both_events_with_the_counts_in_order()
    {
        using var k = new CreationKit();
        k.Slime.slimeName = "__user_1@QQ==";
        k.Slime.OnShareRecording("WhatsApp");
        // Without a colon or a known ending, the whole message is taken as the target and shows up
        // as shareTarget.
        k.Slime.RecordShareHandler("com.chat.app");
        Assert.Equal(new[] { "Share", "shareEx" }, k.Events.Select(e => e.name));
        var data = k.Events[0].data;
        Assert.Equal(new[] { "slime", "ShareButtonType", "shareTarget", "shareCount", "shareExCount" }, data.Select(d => d.Key));
        // Both counts are 1 on the first share, so they are raised before the event is built.
        Assert.Equal(new object?[] { "__user_1@QQ==", "WhatsApp", "com.chat.app", 1, 1 }, data.Select(d => d.Value));
        k.Slime.RecordShareHandler("Cancel:");
        k.Slime.RecordShareHandler("x:savetocameraroll");
        // From 1 and 1, the cancel adds nothing and the save on the device raises only ShareCount,
        // which gives 2 and 1.
        Assert.Equal(2, Settings.GetInt("ShareCount"));
        Assert.Equal(1, Settings.GetInt("ShareExCount"));
        // Events 0 and 1 belong to the first share, so index 2 is the save's "Share" event, and
        // its fourth entry is shareCount.
        Assert.Equal(2, k.Events[2].data[3].Value);
    }

    /// <summary>Every Rate button opens one store page: the slime scene's, the menu's (through the shell's links) and
    /// the classic menu's, by default and when the "StoreLink" setting gives another one.</summary>
    [Theory]
    [InlineData(null, "https://gloop.example/store/app.gloop.desktop")]
    [InlineData("https://store.test/app?x=1", "https://store.test/app?x=1")]
    public void Every_rate_button_opens_the_same_store_page(string? setting, string expected)
    {
        using var k = new CreationKit();
        // With null the setting stays unset, so the first row exercises the built-in address.
        if (setting != null) Settings.SetString("StoreLink", setting);
        Assert.True(k.Slime.OnRateDone());
        Assert.Equal(1, Settings.GetInt("Rating"));
        Gloop.Game.Shell.ShellLinks.Open(Gloop.Game.Shell.ShellLinks.RateUsLink);
        new GameObject("Classic menu").AddComponent<Gloop.Game.Modes.mainMenuScript>().OnRateUsLink();
        // Comparing the whole list also proves that no button opens the page twice.
        Assert.Equal(new[] { expected, expected, expected }, k.Services.OpenedUrls);
    }

    /// <summary>The slime scene's Rate button: the toast says what happened, and only an opened store page counts as
    /// rated.</summary>
    [Theory]
    [InlineData(true, "Thank you! The store page opens in your browser", 1)]
    [InlineData(false, "Could not open the store page", 0)]
    public void Rate_says_whether_the_store_page_opened(bool opens, string toast, int rated)
    {
        using var k = new CreationKit();
        // Must be set before Rate, which learns from this answer whether the page opened.
        k.Services.UrlsOpen = opens;
        var panel = new GameObject("Share").AddComponent<SharePanel>();
        panel.slime = k.Slime;
        panel.Rate();
        Assert.Equal(toast, k.Services.Toasts.Last());
        Assert.Equal(rated, Settings.GetInt("Rating"));
    }

    [Fact]
    public void The_desktop_share_saves_into_Pictures_Gloop_copies_and_says_where()
    {
        using var k = new CreationKit();
        // Only the opening of a PNG, not a picture that could be decoded: the share has to store
        // and copy the bytes as they come.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
        var now = new DateTime(2026, 12, 24, 21, 30, 5);
        var (message, path) = SlimeSharing.SharePicture(png, "Save", now);
        // Same label and same moment as the first call, so a name made from those two alone would
        // collide.
        var (message2, path2) = SlimeSharing.SharePicture(png, "Save", now);
        Assert.EndsWith("savetodevice", message);
        Assert.Equal(Path.Combine(k.Services.PicturesFolder, "Gloop"), Path.GetDirectoryName(path));
        Assert.NotEqual(path, path2);   // never over an earlier picture
        Assert.Equal(png, File.ReadAllBytes(path!));
        Assert.Equal(png, k.Services.ClipboardPng);
        // The toast names the file and its folder, not the whole path.
        Assert.Equal($"Saved {Path.GetFileName(path)} in {Path.GetFileName(k.Services.PicturesFolder)}/Gloop and copied it", k.Services.Toasts[0]);
        Assert.DoesNotContain(Path.GetDirectoryName(path)!, k.Services.Toasts[0]);
        // The real message goes through the handler here, so its ending has to stay in step with
        // the one the handler recognises.
        k.Slime.RecordShareHandler(message);
        Assert.Equal(0, Settings.GetInt("ShareExCount"));
    }

    [Fact]
    public void Without_a_usable_Pictures_folder_the_picture_goes_into_the_data_folder_never_the_working_folder()
    {
        using var k = new CreationKit();
        // A relative path would be resolved against the working folder, so it counts as unusable
        // and the data folder is used instead.
        k.Services.PicturesFolder = "Pictures";
        var (_, path) = SlimeSharing.SharePicture(new byte[] { 1, 2 }, "Save", DateTime.Now);
        Assert.StartsWith(Path.Combine(k.Folders.Data, "Pictures", "Gloop"), path);
    }

    [Fact]
    public void A_share_that_cannot_be_saved_is_reported_as_nothing_shared()
    {
        using var k = new CreationKit();
        // A file that already has the folder's name makes creating the folder fail.
        File.WriteAllText(Path.Combine(k.Folders.Root, "Pictures"), "a file where the folder should be");
        var (message, path) = SlimeSharing.SharePicture(new byte[] { 1 }, "Save", DateTime.Now);
        // With this prefix the handler counts nothing and sends no event.
        Assert.StartsWith("Cancel:", message);
        Assert.Null(path);
        Assert.Contains("could not be saved", k.Services.Toasts.Single());
    }
}
