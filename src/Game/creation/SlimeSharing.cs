using System.Globalization;
using Gloop.Game.Monetization;
using Gloop.Game.Slimes;

namespace Gloop.Game.Creation;

/// <summary>Sharing and rating from the slime scene: which share button was pressed, counting the completed shares
/// when their result arrives (and reporting them), and the way to the app's store page. On a desktop a share
/// saves the picture into the Pictures folder ("Gloop" subfolder) and copies it to the clipboard.</summary>
public sealed class SlimeSharing
{
    /// <summary>Folder under the user's Pictures folder that shared pictures go to.</summary>
    public const string PicturesSubfolder = "Gloop";
    /// <summary>Ending of the result of a share that saved the picture on this device.</summary>
    public const string SaveToDevice = "savetodevice";

    readonly Slimer _slime;
    /// <summary>Name of the share button last pressed.</summary>
    public string lastShareButtonClicked = "";

    public SlimeSharing(Slimer slime) { _slime = slime; }

    public void OnShareRecording(string buttonName) => lastShareButtonClicked = buttonName ?? "";

    /// <summary>Counts a finished share (not a cancelled one) and reports it: "Share" always, "shareEx" also when the
    /// picture left the device (the result does not end with a save-to-device word).</summary>
    public void RecordShareHandler(string message)
    {
        message ??= "";
        Log.Info("Record share finished: " + message);
        if (message.StartsWith("Cancel:", StringComparison.Ordinal)) return;
        Settings.SetInt(SettingKeys.ShareCount, Settings.GetInt(SettingKeys.ShareCount) + 1);
        var lower = message.ToLowerInvariant();
        bool leftDevice = !lower.EndsWith("savetocameraroll", StringComparison.Ordinal) && !lower.EndsWith(SaveToDevice, StringComparison.Ordinal);
        if (leftDevice) Settings.SetInt(SettingKeys.ShareExCount, Settings.GetInt(SettingKeys.ShareExCount) + 1);
        var data = new Dictionary<string, object?>
        {
            ["slime"] = _slime.slimeName,
            ["ShareButtonType"] = lastShareButtonClicked,
            ["shareTarget"] = message,
            ["shareCount"] = Settings.GetInt(SettingKeys.ShareCount),
            ["shareExCount"] = Settings.GetInt(SettingKeys.ShareExCount),
        };
        _slime.AnalyticsEvent("Share", data);
        if (leftDevice) _slime.AnalyticsEvent("shareEx", data);
    }

    /// <summary>Opens the app's store page and, once it opened, marks the app as rated; false when the page could not
    /// be opened (then nothing is marked).</summary>
    public bool OnRateDone()
    {
        if (!AdsManager.OpenLink(StoreUrl()))
        {
            Log.Warning("The store page could not be opened: " + StoreUrl());
            return false;
        }
        Settings.SetInt(SettingKeys.Rating, 1);
        return true;
    }

    /// <summary>The app's store page: the same address as the menu's Rate buttons.</summary>
    public static string StoreUrl() => Gloop.Game.Shell.ShellLinks.RateUsLink;

    // ---- the desktop share ----

    /// <summary>The user's Pictures folder; when the system gives none (or a relative one, as with a missing home
    /// folder), a "Pictures" folder in the data folder, so nothing is ever written relative to the working folder.</summary>
    public static string PicturesRoot()
    {
        string p = AppPlatform.Services.PicturesFolder;
        if (string.IsNullOrWhiteSpace(p) || !Path.IsPathRooted(p))
        {
            string fallback = Path.Combine(AppPlatform.DataFolder, "Pictures");
            Log.Warning($"No usable Pictures folder ('{p}'); pictures go to {fallback}");
            return fallback;
        }
        return p;
    }

    /// <summary>Saves the picture into Pictures/Gloop under a new name (never over another file) and puts it on the
    /// clipboard; the result message for <see cref="RecordShareHandler"/> ends with "savetodevice". A failure gives
    /// a message starting "Cancel:" (nothing was shared) with the reason. The toast says where the picture went.</summary>
    public static (string message, string? path) SharePicture(byte[] png, string buttonName, DateTime now)
    {
        string folder = Path.Combine(PicturesRoot(), PicturesSubfolder);
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"Gloop {stamp}.png");
            for (int k = 2; File.Exists(path); k++) path = Path.Combine(folder, $"Gloop {stamp} ({k}).png");
            AtomicFile.WriteAllBytes(path, png);
            bool copied = AppPlatform.Services.SetClipboardPng(png);
            // The toast names the file and its folder as the user sees them, never the whole path (it is logged).
            Log.Info("Picture saved to " + path);
            string where = Path.GetFileName(PicturesRoot()) + "/" + PicturesSubfolder;
            string name = Path.GetFileName(path);
            AppPlatform.Services.Toast(copied ? $"Saved {name} in {where} and copied it" : $"Saved {name} in {where}");
            return (buttonName + ":" + SaveToDevice, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Sharing the picture into '{folder}' failed: {e.Message}");
            AppPlatform.Services.Toast("The picture could not be saved: " + e.Message);
            return ("Cancel:" + e.Message, null);
        }
    }
}
