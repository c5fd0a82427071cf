using System.Globalization;

namespace Gloop.Game.Shell;

/// <summary>Shows a balance kept in the settings store ("coins" in the menu, "credits" in the slime scene); the
/// number counts up (or down) to the stored value instead of jumping, and a rise gives the pill a small pop.</summary>
public sealed class CoinBalance : Behaviour
{
    public string key = SettingKeys.Coins;
    public Text? label;
    /// <summary>Scaled for a pop when the balance grows.</summary>
    public Transform? pop;
    /// <summary>Where the live value comes from when the store is written only now and then (the slime's credits).</summary>
    public Func<int?>? live;

    public double Shown { get; private set; }
    int _target;
    int _lastDrawn = int.MinValue;
    float _popTime = 1f;

    protected override void Start()
    {
        _target = Read();
        Shown = _target;
        Draw();
    }

    int Read()
    {
        int? v = null;
        try { v = live?.Invoke(); } catch (Exception) { v = null; }
        return Math.Max(0, v ?? Settings.GetInt(key));
    }

    protected override void Update()
    {
        int t = Read();
        if (t > _target) _popTime = 0f;
        _target = t;
        if (Shown != _target)
        {
            // Closes a tenth of the gap per frame at 60 fps, at least one a frame: quick but readable.
            double gap = _target - Shown;
            double step = Math.Max(1, Math.Abs(gap) * (1 - Math.Pow(0.9, Time.unscaledDeltaTime * 60)));
            Shown = Math.Abs(gap) <= step ? _target : Shown + Math.Sign(gap) * step;
        }
        Draw();
        if (pop != null && _popTime < 1f)
        {
            _popTime = Math.Min(1f, _popTime + Time.unscaledDeltaTime * 4f);
            float s = 1f + 0.12f * MathF.Sin(_popTime * MathF.PI);
            pop.localScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    void Draw()
    {
        int n = (int)Math.Round(Shown);
        if (n == _lastDrawn || label == null) return;
        _lastDrawn = n;
        label.text = n.ToString("N0", CultureInfo.InvariantCulture);
    }
}
