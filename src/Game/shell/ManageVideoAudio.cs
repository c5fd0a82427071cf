namespace Gloop.Game.Shell;

/// <summary>The mute and unmute buttons of a video. The engine has no video player, so only the buttons swap;
/// the mute itself is skipped, as for an object without a player.</summary>
public sealed class ManageVideoAudio : Behaviour
{
    public GameObject[] MuteBTN = Array.Empty<GameObject>();
    public GameObject[] UnMuteBTN = Array.Empty<GameObject>();
    /// <summary>The video player of this object; always absent here.</summary>
    public IVideoAudio? videoPlayer;

    protected override void Start()
    {
        ShowMuteBTNS(true);
        videoPlayer = GetComponent<IVideoAudio>();
    }

    public void ShowMuteBTNS(bool flag)
    {
        foreach (var b in MuteBTN) b?.SetActive(flag);
        foreach (var b in UnMuteBTN) b?.SetActive(!flag);
    }

    public void MuteNow()
    {
        ShowMuteBTNS(false);
        videoPlayer?.SetDirectAudioMute(0, true);
    }

    public void UnMuteNow()
    {
        ShowMuteBTNS(true);
        videoPlayer?.SetDirectAudioMute(0, false);
    }
}
