namespace Gloop.Game.Platform;

/// <summary>The vibrator: on a desktop a rumble of the connected gamepad, through the platform services (with no
/// gamepad nothing happens; the services say so in the log once).</summary>
public static class VibrationOld
{
    /// <summary>The length of the plain <see cref="Vibrate()"/>.</summary>
    public const long DefaultMilliseconds = 250;
    public const float Strength = 0.6f;

    static bool _setUp;
    static int _calls;

    /// <summary>Rumbles handed to the services this run (tests).</summary>
    public static int Calls => _calls;

    static void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        Log.Info("Vibration goes to the gamepad rumble");
    }

    public static void Vibrate() => Vibrate(DefaultMilliseconds);

    public static void Vibrate(long milliseconds)
    {
        SetUp();
        _calls++;
        int ms = (int)Math.Clamp(milliseconds, 0, 10_000);
        try { AppPlatform.Services.Rumble(Strength, ms); }
        catch (Exception e) { Log.Exception(e, "Vibration failed"); }
    }

    /// <summary>A pattern of off and on times (ms), as the phone's vibrator takes it: the on parts rumble in turn.
    /// A repeat index other than −1 is not supported on a gamepad; the pattern plays once.</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        if (pattern == null) return;
        long total = 0;
        for (int i = 1; i < pattern.Length; i += 2) total += Math.Max(0, pattern[i]);
        if (total > 0) Vibrate(total);
    }

    public static void Cancel()
    {
        SetUp();
        try { AppPlatform.Services.Rumble(0f, 0); }
        catch (Exception e) { Log.Exception(e, "Stopping the vibration failed"); }
    }

    public static bool HasVibrator() => true;
    public static bool isAndroid() => true;
}
