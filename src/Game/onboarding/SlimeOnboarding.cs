using System.Numerics;
using Gloop.Game.Simulation;
using Gloop.Game.Slimes;

namespace Gloop.Game.Onboarding;

/// <summary>The onboarding panel with its hand marker: the hand's finger squishes the slime while the marker is
/// pressed, a real drag hides the panel, and after 8 s without touch while a stored slime is played the panel
/// comes back (the idle hint). Listens to the sheet; shows and hides the slime's panel object.</summary>
public sealed class SlimeOnboarding
{
    /// <summary>Index of the synthetic finger driven by the hand marker.</summary>
    public const int DemoFingerIndex = 99;

    readonly Slimer _slime;
    readonly SlimeSheet _sheet;
    /// <summary>The one synthetic finger object, reused for every press of the hand marker.</summary>
    readonly Finger _demoFingerRecord = new() { Index = DemoFingerIndex, IsSynthetic = true };

    /// <summary>The hand's finger while it touches (or lifts this frame); null otherwise.</summary>
    public Finger? demoFinger;
    public float slimeWaitTime;
    public bool SlimeIsInMove;

    public SlimeOnboarding(Slimer slime, SlimeSheet sheet)
    {
        _slime = slime;
        _sheet = sheet;
        sheet.MovedBy += OnMovedBy;
    }

    /// <summary>The panel is shown.</summary>
    public bool PanelShown => _slime.OnboardPanel is { } p && p.activeInHierarchy;

    public void HidePanel() { if (_slime.OnboardPanel is { } p && p.activeSelf) p.SetActive(false); }

    /// <summary>Shows the onboarding panel with its hand marker.</summary>
    public void ShowOnboardPanel() => _slime.OnboardPanel?.SetActive(true);

    /// <summary>Ends the demonstration: hides the onboarding panel and clears the demo flags.</summary>
    public void StopAnimation()
    {
        _slime.OnboardPanel?.SetActive(false);
        SlimeIsInMove = false;
        GameConstants.IsDemo = false;
    }

    /// <summary>Adds the hand's finger to this frame's fingers: pressed while the panel is shown and the marker is
    /// pushed in (its depth scale below 0.9), lifted the frame after.</summary>
    public void AddDemoFinger(List<Finger> fingers)
    {
        var marker = _slime.DemoFinger;
        if (PanelShown && marker != null && marker.transform.localScale.Z < 0.9f)
        {
            Vector2 s = DemoFingerScreenPosition(marker);
            if (demoFinger == null)
            {
                demoFinger = _demoFingerRecord;
                demoFinger.StartScreenPosition = demoFinger.LastScreenPosition = demoFinger.ScreenPosition = s;
                demoFinger.StartedOverGui = false;
                demoFinger.LastSet = false;
                demoFinger.Set = true;
            }
            else
            {
                demoFinger.LastSet = demoFinger.Set;
                demoFinger.Set = true;
                demoFinger.LastScreenPosition = demoFinger.ScreenPosition;
                demoFinger.ScreenPosition = s;
            }
            fingers.Add(demoFinger);
        }
        else if (demoFinger != null && demoFinger.Set)
        {
            demoFinger.LastSet = true;
            demoFinger.Set = false;
            demoFinger.LastScreenPosition = demoFinger.ScreenPosition;
            fingers.Add(demoFinger);
        }
        else demoFinger = null;
    }

    Vector2 DemoFingerScreenPosition(GameObject marker)
    {
        if (marker.transform is RectTransform rt) return rt.ScreenPosition;
        if (_slime.mainCamera is { } cam) { var p = cam.WorldToScreenPoint(marker.transform.position); return new Vector2(p.X, p.Y); }
        return Vector2.Zero;
    }

    /// <summary>A real drag hides the panel.</summary>
    void OnMovedBy(SheetFinger finger, float moved)
    {
        if (!finger.isDemo && moved > 0.05f) HidePanel();
    }

    /// <summary>After the sheet's step (after the credits): after 8 s without touch while a stored slime is played, the onboarding panel comes back.</summary>
    public void IdleHint()
    {
        if (GameConstants.IsDemo) return;
        bool active = _sheet.isFingerActive;
        if (active) slimeWaitTime = 0;
        if (SlimeIsInMove)
        {
            if (slimeWaitTime > 8f)
            {
                ShowOnboardPanel();
                slimeWaitTime = 0;
            }
            else if (!active) slimeWaitTime += Time.deltaTime;
        }
        else slimeWaitTime = 0;
    }
}
