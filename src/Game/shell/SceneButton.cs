namespace Gloop.Game.Shell;

/// <summary>A button that opens a scene by name; a scene that is not in this build shows "Coming soon".</summary>
public sealed class SceneButton : Behaviour
{
    public string scene = "";

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Open);

    public void Open() => ShellLinks.LoadIfRegistered(scene);
}
