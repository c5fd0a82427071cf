using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>Blinks a picture: hidden for a random 0.1–1.0 s, shown for a random 0.1–0.8 s, again and again.</summary>
public sealed class Eyeblink : Behaviour
{
    readonly Random _rng = new();

    protected override void OnEnable() => StartCoroutine(Blink());

    IEnumerator Blink()
    {
        var g = GetComponent<Graphic>();
        while (true)
        {
            if (g != null) g.enabled = false;
            yield return new WaitForSeconds(0.1f + (float)_rng.NextDouble() * 0.9f);
            if (g != null) g.enabled = true;
            yield return new WaitForSeconds(0.1f + (float)_rng.NextDouble() * 0.7f);
        }
    }

    protected override void OnDisable()
    {
        if (GetComponent<Graphic>() is { } g) g.enabled = true;
    }
}
