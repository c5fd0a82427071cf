/*
 * Plays effects by switching scene objects on; callers reach it through the shared instance, and
 * nothing here switches the effects off afterwards.
 */
using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>A celebration: restarts the first effect object, or shows the three one after another 0.1 s apart.</summary>
public sealed class LevelUpParticles : Behaviour
{
    public GameObject?[] Particuls = new GameObject?[3];
    public static LevelUpParticles? _Instance { get => Singleton<LevelUpParticles>.Value; set => Singleton<LevelUpParticles>.Value = value; }

    protected override void Awake() => Singleton<LevelUpParticles>.LastWins(this);
    protected override void OnDestroy() => Singleton<LevelUpParticles>.Release(this);

    public void PlayCelebration()
    {
        if (Particuls.Length == 0 || Particuls[0] == null) return;
        // Switching off first makes an effect that is still active activate again.
        Particuls[0]!.SetActive(false);
        Particuls[0]!.SetActive(true);
    }

    public void ShowLevelUpEffect() => StartCoroutine(OneByOne());

    IEnumerator OneByOne()
    {
        foreach (var p in Particuls)
        {
            // An empty slot still costs its 0.1 s wait, which runs on unscaled time, so a paused
            // game does not stall the sequence.
            p?.SetActive(true);
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }
}
