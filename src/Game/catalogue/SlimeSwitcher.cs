using Gloop.Game.Creation;
using Gloop.Game.Slimes;


namespace Gloop.Game.Catalogue;

/// <summary>Steps through the built-in slimes: the arrow buttons of the slime scene, the Left/Right arrow
/// keys and Page Up/Page Down. Wraps around at both ends and says which slime is shown.</summary>
public sealed class SlimeSwitcher : Behaviour
{
    /// <summary>The slime it switches (set by the scene builder; the scene's slime when unset).</summary>
    public Slimer? slime;

    static int _switchFrame = -1;
    static string _switched = "";

    /// <summary>Notes a switch of slime that began at <paramref name="since"/> (a stopwatch timestamp): logs how long
    /// it took, and on the next frame how long the whole frame of the switch took in the window (its work: input,
    /// every component, drawing and presenting).</summary>
    public static void NoteSwitch(string what, long since)
    {
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        Log.Info($"Switched to {what} in {ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)} ms");
        _switchFrame = Time.frameCount;
        _switched = what;
    }

    protected override void Update()
    {
        var frames = EngineLoop.UpdateFrames;
        if (_switchFrame >= 0 && Time.frameCount > _switchFrame)
        {
            // The loop has measured the frame of the switch by now (only the real window's loop measures frames).
            if (Time.frameCount == _switchFrame + 1 && frames.Count > 0)
                Log.Info($"The frame that switched to {_switched} took {(frames.Last * 1000).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)} ms");
            _switchFrame = -1;
        }
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown)) Next();
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp)) Previous();
    }

    public void Next() => Step(+1);
    public void Previous() => Step(-1);

    void Step(int delta)
    {
        // While a slime is being made (its label typed with the arrow keys), the slime on show stays.
        if (CreationPanel.IsOpen) return;
        var launcher = Catalogue.SlimeTypeHandler.instance;
        if (launcher is { shown: Catalogue.GameLauncher.TickleSlime, TickleSlimeManager: { slimes.Length: > 0 } tickle })
        {
            // The tickle view steps through the tickle slimes (numbers 200 and up).
            int count = tickle.slimes.Length;
            int at = ((Math.Max(0, tickle.currentSlime) + delta) % count + count) % count;
            try
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                launcher.PlayTickleSlimeIndex(Catalogue.SlimeTypeHandler.TickleBase + at);
                NoteSwitch("tickle slime " + at, t0);
                AppPlatform.Services.Toast(tickle.slimes[at].name);
            }
            catch (Exception e) { Log.Exception(e, $"Showing tickle slime {at} failed"); }
            return;
        }
        var slime = this.slime ?? Slimer.instance;
        if (slime == null || slime.slimeData.Length == 0) return;
        int n = slime.slimeData.Length;
        // The record on show is the first one carrying the current number; the next is the one beside it.
        int pos = Array.FindIndex(slime.slimeData, r => r != null && r.MyTexture == slime.currentSlime);
        if (pos < 0) pos = Math.Clamp(slime.currentSlime, 0, n - 1);
        int next = ((pos + delta) % n + n) % n;
        var record = slime.slimeData[next];
        if (launcher == null || record == null)
        {
            if (slime.ShowBuiltInSlime(next)) AppPlatform.Services.Toast(NameOf(next));
            return;
        }
        try
        {
            // Through the launcher, so the switch is the one the menu makes (and number 27 flows).
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            launcher.PlaySuperSlimeIndex(record.MyTexture);
            NoteSwitch("slime " + record.MyTexture, t0);
            AppPlatform.Services.Toast(NameOf(record.MyTexture));
        }
        catch (Exception e) { Log.Exception(e, $"Showing slime {record.MyTexture} failed"); }
    }

    /// <summary>The name a user knows a slime by, the one on its menu card ("Galaxy").</summary>
    public static string NameOf(int index) => Shell.SlimeIcons.NameOf(index);
}
