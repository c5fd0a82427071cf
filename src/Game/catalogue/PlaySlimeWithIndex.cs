using Gloop.Game.Scenes;


namespace Gloop.Game.Catalogue;

/// <summary>On a menu button: stores the chosen slime number and opens the slime scene, which plays it.</summary>
public sealed class PlaySlimeWithIndex : Behaviour
{

    public string sceneName = SlimeSceneBuilder.SceneName;
    public GameObject? loading;

    /// <summary>Stores <paramref name="n"/> under "PlayingSlimeIndex", shows the loading indicator and loads the scene
    /// in the background (it replaces the current one).</summary>
    public void PlaySlime(int n)
    {
        Settings.SetInt(SettingKeys.PlayingSlimeIndex, n);
        Log.Info($"Opening slime {n}");
        loading?.SetActive(true);
        SceneManager.LoadSceneAsync(sceneName);
    }
}
