using Gloop.Game.Catalogue;

namespace Gloop.Game.Slimes;

// Showing another built-in slime while the scene runs (the arrow buttons and keys of the slime scene).
public sealed partial class Slimer
{
    /// <summary>Shows built-in slime <paramref name="index"/>: its material (a private copy), its record
    /// (which rebuilds the lattice), its tint and its movement sound. An index outside the table is logged
    /// and changes nothing; false then.</summary>
    public bool ShowBuiltInSlime(int index) => BuiltInSlimes.Show(this, index);
}
