namespace Gloop.Game.Content;

/// <summary>What the creation flow offers and what goes into each choice: the base slimes (built-in slimes whose
/// look a made slime starts from, stirred from four ingredients) and the decorations (stirred in from five).</summary>
public static class StirRecipes
{
    /// <summary>A base slime: the built-in slime number it starts from, its word and the colour its drops show.</summary>
    public sealed record Base(int Slime, string Label, Color Colour)
    {
        /// <summary>The name the stirring panel knows this base's ingredient set by.</summary>
        public string SetName => "Base " + Label;
    }

    /// <summary>A decoration: its template (a decoration mesh), the materials it is drawn with, the ingredient picture
    /// that stands for it and its word.</summary>
    public sealed record Decoration(string Template, string[] Materials, string Ingredient, string Label, int Count, float Scale)
    {
        public string SetName => Template;
    }

    public static readonly Base[] Bases =
    {
        new(20, "Bubblegum", new Color(1f, 0.45f, 0.7f)),
        new(0, "Clear", new Color(0.6f, 0.85f, 1f)),
        new(1, "Butter", new Color(1f, 0.85f, 0.4f)),
        new(2, "Jelly", new Color(0.95f, 0.3f, 0.45f)),
        new(12, "Cotton Candy", new Color(0.75f, 0.7f, 1f)),
        new(7, "Galaxy", new Color(0.45f, 0.35f, 0.9f)),
        new(21, "Matcha", new Color(0.55f, 0.8f, 0.45f)),
        new(24, "Peach", new Color(1f, 0.6f, 0.45f)),
    };

    public static readonly Decoration[] Decorations =
    {
        new(DecorationLibrary.Bead, new[] { DecorationLibrary.CandyPink, DecorationLibrary.CandyBlue, DecorationLibrary.CandyYellow, DecorationLibrary.CandyGreen }, IngredientPictures.Beads, "Beads", 600, 0.13f),
        new(DecorationLibrary.FoamBall, new[] { DecorationLibrary.FoamWhite, DecorationLibrary.PastelPink, DecorationLibrary.PastelBlue }, IngredientPictures.Foam, "Foam", 350, 0.18f),
        new(DecorationLibrary.Flake3D, new[] { DecorationLibrary.GlitterGold, DecorationLibrary.GlitterRose, DecorationLibrary.GlitterHolo }, IngredientPictures.Glitter, "Glitter", 800, 0.09f),
        new(DecorationLibrary.Sprinkle, new[] { DecorationLibrary.CandyPink, DecorationLibrary.CandyBlue, DecorationLibrary.CandyYellow, DecorationLibrary.CandyPurple }, IngredientPictures.Sprinkles, "Sprinkles", 400, 0.11f),
        new(DecorationLibrary.Star3D, new[] { DecorationLibrary.CandyYellow, DecorationLibrary.PearlWhite, DecorationLibrary.GlitterGold }, IngredientPictures.Stars, "Stars", 180, 0.17f),
        new(DecorationLibrary.Heart3D, new[] { DecorationLibrary.CandyRed, DecorationLibrary.CandyPink, DecorationLibrary.PearlWhite }, IngredientPictures.Hearts, "Hearts", 160, 0.17f),
    };

    /// <summary>The four ingredients of a base, in stirring order.</summary>
    public static string[] BaseIngredients => new[] { IngredientPictures.Glue, IngredientPictures.Water, IngredientPictures.Colour, IngredientPictures.Activator };

    /// <summary>The five ingredients of a decoration, in stirring order (the decoration's own one fourth).</summary>
    public static string[] DecorationIngredients(Decoration d)
        => new[] { IngredientPictures.Glue, IngredientPictures.Colour, IngredientPictures.Water, d.Ingredient, IngredientPictures.Activator };
}
