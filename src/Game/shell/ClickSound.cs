namespace Gloop.Game.Shell;

/// <summary>Plays the UI click of the scene's sound-effect player when its button is pressed.</summary>
public sealed class ClickSound : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(SlimeSoundManager.Click);
}
