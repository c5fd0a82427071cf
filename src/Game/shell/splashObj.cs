using System.Collections;

namespace Gloop.Game.Shell;

/// <summary>The quick splash: 0.2 s (scaled) after it starts, build position 2 loads in the background.</summary>
public sealed class splashObj : Behaviour
{
    protected override void Start() => StartCoroutine(Go());

    IEnumerator Go()
    {
        yield return new WaitForSeconds(0.2f);
        SceneManager.LoadSceneAsync(2);
    }
}
