using Gloop.Engine;

namespace Gloop.Game;

// Showing another built-in slime while the scene runs (the arrow buttons and keys of the slime scene).
public sealed partial class Slimer
{
    /// <summary>Shows built-in slime <paramref name="index"/>: its material (a private copy), its record
    /// (which rebuilds the lattice), its tint and its movement sound. An index outside the table is logged
    /// and changes nothing; false then.</summary>
    public bool ShowBuiltInSlime(int index)
    {
        if (index < 0 || index >= slimeData.Length || slimeData[index] == null)
        {
            Log.Error($"Slime {index} is not in the preset table (0 to {slimeData.Length - 1})");
            return false;
        }
        try
        {
            currentSlime = index;
            ApplyBuiltIn(index, selectSound: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Showing slime {index} failed: {e.Message}");
            return false;
        }
    }
}
