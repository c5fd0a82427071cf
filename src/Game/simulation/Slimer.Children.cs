namespace Gloop.Game;

// Decorations: made from a template at every Init, glued to the surface.
public sealed partial class Slimer
{
    /// <summary>Replaces all decorations at once.</summary>
    public void CreateAllChildObjects() { }

    /// <summary>Step 13: every decoration follows the surface.</summary>
    public void UpdateChildSlimes() { }
}
