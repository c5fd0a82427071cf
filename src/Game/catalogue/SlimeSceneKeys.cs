using Gloop.Game.Creation;
using Gloop.Game.Slimes;


namespace Gloop.Game.Catalogue;

/// <summary>Escape in the slime scene does what its buttons do: it closes the demo's end panel, else leaves the
/// demo, else goes home.</summary>
public sealed class SlimeSceneKeys : Behaviour
{
    public DemoManager? demo;
    /// <summary>The scene's home button behaviour, when the scene has one.</summary>
    public Shell.SlimeSceneHeader? header;

    Shell.SlimeSceneHeader? GetComponentInScene() => header;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // An open creation sheet, share sheet or list of the user's slimes closes first.
        if (CreationPanel.EscapeClaimed) return;
        if (demo?.SlimeDemo is { activeSelf: true })
        {
            demo.CloseDemoPanel();
            return;
        }
        if (demo is { running: true })
        {
            demo.Skip();
            return;
        }
        var header = GetComponentInScene();
        if (header != null) header.Home();
        else Slimer.instance?.Home();
    }
}
