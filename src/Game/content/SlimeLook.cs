using System.Globalization;

namespace Gloop.Game.Content;

/// <summary>How one built-in slime looks: its material values and, as a hint for the slime presets, the movement
/// sound and decorations that suit it. <see cref="Index"/> is the slime number (a record's <c>MyTexture</c>).</summary>
public sealed record SlimeLook(
    int Index,
    string Kind,
    string Texture,
    string Look,
    Color Tint,
    float Shininess,
    float Glossiness,
    float Metallic,
    float RimPower,
    Color RimColor,
    Color? Emission = null,
    bool MetallicMap = false,
    bool GlitterDetail = false,
    int SuggestedSound = SlimeSounds.WetSquish,
    string SuggestedDecoration = "",
    string[]? SuggestedChildMaterials = null)
{
    /// <summary>Material name, e.g. "Slime07 Galaxy"; the material is registered as "Materials/" + this.</summary>
    public string MaterialName => "Slime" + Index.ToString("00", CultureInfo.InvariantCulture) + " " + Kind;
}
