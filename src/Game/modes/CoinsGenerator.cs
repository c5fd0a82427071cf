using Gloop.Game.Shell;


namespace Gloop.Game.Modes;

/// <summary>The coin rub: while the pointer is held and moves sideways anywhere on the screen, a progress value grows
/// from 1 by itself times <see cref="speed"/> per second; when it reaches <see cref="totalTime"/> the rub pays 5 coins
/// and starts over. Pausing the movement pauses it; lifting the finger starts again from 1. A finger on a touch screen
/// rubs like the mouse.</summary>
public sealed class CoinsGenerator : Behaviour
{
    public const int Award = 5;

    public bool startCheck;
    public bool changingPosition;
    /// <summary>The balance after the last award.</summary>
    public int coins;
    public AudioSource? audio;
    public float totalTime = 10f;
    public float speed = 1f;
    public float tempTime = 1f;

    [NonSerialized] bool _wasHeld;
    /// <summary>Raised after each award with the new balance.</summary>
    public event Action<int>? Awarded;

    /// <summary>How far the rub is towards the next award, 0..1.</summary>
    public float Progress => totalTime > 1 ? Math.Clamp(MathF.Log(MathF.Max(1, tempTime)) / MathF.Log(totalTime), 0f, 1f) : 0f;

    protected override void Update()
    {
        bool held = Input.GetMouseButton(0) || FingerHeld(out _);
        bool down = held && !_wasHeld, up = !held && _wasHeld;
        _wasHeld = held;
        if (down)
        {
            startCheck = true;
            audio?.Play();
        }
        if (up)
        {
            startCheck = false;
            changingPosition = false;
        }
        bool moving = Input.GetAxis("Mouse X") != 0 || (FingerHeld(out float dx) && dx != 0);
        changingPosition = moving;
        if (!startCheck) { tempTime = 1; return; }
        if (!moving) return;
        tempTime += tempTime * Time.deltaTime * speed;
        if (totalTime <= tempTime)
        {
            tempTime = 1;
            IncreaseCoins();
        }
    }

    /// <summary>A touch-screen finger is down (the mouse's own fingers are the mouse); its sideways move this frame.</summary>
    static bool FingerHeld(out float dx)
    {
        var fs = Input.fingers;
        for (int i = 0; i < fs.Count; i++)
        {
            var f = fs[i];
            if (f.Set && !f.IsMouse && !f.IsSynthetic) { dx = f.ScreenDelta.X; return true; }
        }
        dx = 0;
        return false;
    }

    /// <summary>Plays the coin sound and adds 5 coins to the stored balance.</summary>
    public void IncreaseCoins()
    {
        audio?.Play();
        coins = Coins.Add(Award);
        Awarded?.Invoke(coins);
    }
}
