using System.Collections;
using System.Globalization;
using Gloop.Game.Platform;

namespace Gloop.Game.Shell;

/// <summary>Hold-to-vibrate: while the pointer is held on it, pulses of <see cref="VibAmount"/> ms follow each
/// other (each wait is about one percent shorter than its pulse); a slider sets the amount.</summary>
public sealed class HandleVibration : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool KeepPlaying;
    public int VibAmount = 10;
    public Text? VibText;

    /// <summary>Pulse loops running now (tests).</summary>
    public int RunningLoops { get; private set; }

    public void DownNow()
    {
        KeepPlaying = true;
        StartCoroutine(Pulses());
    }

    public void UpNow() => KeepPlaying = false;

    public void OnSliderValuChange(Slider slider)
    {
        if (slider == null) return;
        OnSliderValuChange(slider.value);
    }

    /// <summary>The same for a bare value (the slider's change notification hands the value over).</summary>
    public void OnSliderValuChange(float value)
    {
        if (VibText != null) VibText.text = value.ToString(CultureInfo.InvariantCulture);
        VibAmount = (int)MathF.Truncate(value);
    }

    IEnumerator Pulses()
    {
        RunningLoops++;
        try
        {
            while (KeepPlaying)
            {
                VibrationOld.Vibrate(VibAmount);
                yield return new WaitForSecondsRealtime(VibAmount / 1010f);
            }
        }
        finally { RunningLoops--; }
    }

    public void OnPointerDown(PointerEventData e) => DownNow();
    public void OnPointerUp(PointerEventData e) => UpNow();
    protected override void OnDisable() => KeepPlaying = false;
}
