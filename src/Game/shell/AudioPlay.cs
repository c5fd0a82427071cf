namespace Gloop.Game.Shell;

/// <summary>The touch sound: every frame with a finger down or a key held, the object's own sound restarts from
/// the beginning.</summary>
public sealed class AudioPlay : Behaviour
{
    AudioSource? _src;

    protected override void Awake() => _src = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (Input.touchCount == 0 && !AnyKeyHeld()) return;
        Log.Debug("Mouse drag");
        if (_src == null) return;
        _src.Stop();
        _src.Play();
    }

    static bool AnyKeyHeld()
    {
        foreach (KeyCode k in KeyValues) if (Input.GetKey(k)) return true;
        return false;
    }

    static readonly KeyCode[] KeyValues = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
}
