using System.Diagnostics;

namespace Gloop.Game.Shell;

/// <summary>Logs how long a scene took from the start of its build to its first frame.</summary>
public sealed class LoadTimer : Behaviour
{
    Stopwatch? _clock;
    string _what = "Scene";
    double _built;

    public void Begin(string what, Stopwatch clock)
    {
        _what = what; _clock = clock; _built = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Milliseconds from the start of the build to the first frame (0 until then).</summary>
    public double FirstFrameMs { get; private set; }

    protected override void Update()
    {
        if (_clock == null) { enabled = false; return; }
        FirstFrameMs = _clock.Elapsed.TotalMilliseconds;
        Log.Info($"{_what} scene ready in {FirstFrameMs:F0} ms (built in {_built:F0} ms)");
        enabled = false;
    }
}
