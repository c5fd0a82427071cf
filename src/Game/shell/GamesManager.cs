using Gloop.Game.Scenes;
using Gloop.Game.Slimes;


namespace Gloop.Game.Shell;

/// <summary>Sizes the slime sheet for the screen from the table of phone screen sizes (others get the fallback
/// size <see cref="NewX"/> × <see cref="NewY"/>).</summary>
public sealed class GamesManager : Behaviour
{
    public Slimer? slime;
    public float NewX = 5.2f;
    public float NewY = 9f;
    public int maxSize = 1024;

    protected override void OnEnable()
    {
        Log.Debug("Window " + Screen.width + " x " + Screen.height);
        maxSize = Screen.height;
        if (slime == null) return;
        var (x, y) = SlimeSizing.SizeFor(Screen.width, Screen.height, NewX, NewY);
        slime.xSize = x;
        slime.ySize = y;
    }
}
