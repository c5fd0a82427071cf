using System.Globalization;

namespace Gloop.Game.Platform;

#pragma warning disable CS8981 // the probe keeps its lower-case name
/// <summary>Classifies the device by its available memory: below 350 MB no ads start; below 800 MB only one ad
/// network; otherwise everything.</summary>
public static class raminfo
{
    /// <summary>Available memory in megabytes, as text ("" until measured).</summary>
    public static string InfoRam = "";
    /// <summary>Whether ads may start at all.</summary>
    public static bool AdsMayStart = true;
    /// <summary>Whether only the direct ad network may start (no mediation).</summary>
    public static bool SingleNetworkOnly;

    /// <summary>Measures and classifies; without the memory file it logs "Could not get Memory Info" and stops.</summary>
    public static void MyStart(string path = meminfo.DefaultPath)
    {
        if (!meminfo.getMemInfo(path))
        {
            Log.Warning("Could not get Memory Info");
            return;
        }
        long mb = meminfo.minf.memavailable / 1024;
        InfoRam = mb.ToString(CultureInfo.InvariantCulture);
        CheckRamStatus((int)Math.Clamp(mb, int.MinValue, int.MaxValue));
    }

    public static void CheckRamStatus(int num)
    {
        if (num < 350) AdsMayStart = false;
        else if (num < 800) { AdsMayStart = true; SingleNetworkOnly = true; }
        else { AdsMayStart = true; SingleNetworkOnly = false; }
    }
}
#pragma warning restore CS8981
