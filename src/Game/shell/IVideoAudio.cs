namespace Gloop.Game.Shell;

/// <summary>The direct audio tracks of a video player, for a player component should one exist.</summary>
public interface IVideoAudio
{
    void SetDirectAudioMute(int track, bool mute);
}
