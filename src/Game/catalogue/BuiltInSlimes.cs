using Gloop.Game.Slimes;


namespace Gloop.Game.Catalogue;

/// <summary>Putting a built-in slime on: at start-up and when the switcher shows another one.</summary>
public static class BuiltInSlimes
{
    /// <summary>Puts built-in slime <paramref name="index"/> on: its material, its record (which ends in Init),
    /// its tint and, when asked, its movement sound.</summary>
    public static void Apply(Slimer slime, int index, bool selectSound)
    {
        // The renderer gets its own copy of the preset material before the record is applied, so that the
        // texture set-up of Init works on the slime's real texture and never changes the shared preset.
        var renderer = slime.meshRenderer;
        var mat = index < slime.SlimeMaterials.Length ? slime.SlimeMaterials[index] : null;
        if (mat != null && renderer != null) renderer.material = new Material(mat);
        else if (renderer != null) Log.Warning($"No material for preset {index}; the slime keeps the scene's material");

        var preset = index < slime.slimeData.Length ? slime.slimeData[index] : null;
        if (preset != null)
        {
            preset.Apply(slime);
            if (selectSound) slime.ChangeSlimeAudio(preset.SoundIndex);
        }
        else
        {
            Log.Error("The slime scene has no preset to apply; using the component's defaults");
            slime.Init();
        }
        if (renderer?.sharedMaterial is { } m) m.color = slime.ambientLightColor;
    }

    /// <summary>Shows built-in slime <paramref name="index"/>: its material (a private copy), its record
    /// (which rebuilds the lattice), its tint and its movement sound. An index outside the table is logged
    /// and changes nothing; false then.</summary>
    public static bool Show(Slimer slime, int index)
    {
        var table = slime.slimeData;
        if (index < 0 || index >= table.Length || table[index] == null)
        {
            Log.Error($"Slime {index} is not in the preset table (0 to {table.Length - 1})");
            return false;
        }
        try
        {
            slime.currentSlime = index;
            Apply(slime, index, selectSound: true);
            slime.shownStoredSlime = "";
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Showing slime {index} failed");
            return false;
        }
    }
}
