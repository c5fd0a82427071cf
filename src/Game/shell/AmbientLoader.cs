using Gloop.Game.Content;


namespace Gloop.Game.Shell;

/// <summary>Hands the synthesised ambiences to the mixer as soon as the worker has made them, then switches the
/// mixer on (its sources and rows are made then).</summary>
public sealed class AmbientLoader : Behaviour
{
    public AmbientManager? mixer;

    protected override void Awake() => AmbientSounds.StartMaking();

    protected override void Update()
    {
        if (mixer == null) { enabled = false; return; }
        var clips = AmbientSounds.Ready;
        if (clips == null) return;
        mixer.clips = clips;
        mixer.clipsNames = AmbientSounds.Names.Take(clips.Length).ToArray();
        mixer.soundSprites = AmbientSounds.Pictures.Take(clips.Length).Select(n => (Sprite?)ShellArt.Get(n)).ToArray();
        mixer.gameObject.SetActive(true);
        enabled = false;
    }
}
