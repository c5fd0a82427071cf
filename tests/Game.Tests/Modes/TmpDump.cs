/*
 * Draws the ingredient pictures and five bowl steps onto one contact sheet and writes it, with a
 * panel picture beside it, as PNG files under /tmp for a person to look at. It asserts nothing, so
 * it fails only when drawing, encoding or writing throws.
 */
using Gloop.Engine;
using Gloop.Game.Content;
namespace Gloop.Game.Tests.Modes;
public class TmpDump
{
    [Fact]
    public void Dump()
    {
        var all = new List<Texture2D>();
        foreach (var n in IngredientPictures.Ingredients) all.Add(IngredientPictures.Ingredient(n, new Color(1f, 0.45f, 0.7f)));
        for (int k = 1; k <= 5; k++) all.Add(IngredientPictures.BowlStep(k, 5, new Color(1f, 0.6f, 0.8f), Color.white));
        // Adding cols - 1 before the integer division rounds up: 11 pictures give (11 + 4) / 5 = 3
        // rows.
        int S = IngredientPictures.Size, cols = 5, rows = (all.Count + cols - 1) / cols;
        var sheet = new Texture2D(S * cols, S * rows);
        var raw = sheet.RawArray;
        for (int i = 0; i < raw.Length; i += 4) { raw[i] = 240; raw[i + 1] = 225; raw[i + 2] = 245; raw[i + 3] = 255; }
        for (int k = 0; k < all.Count; k++)
        {
            int ox = (k % cols) * S, oy = (rows - 1 - k / cols) * S;
            var src = all[k].RawArray;
            for (int y = 0; y < S; y++) for (int x = 0; x < S; x++)
            {
                int si = (y * S + x) * 4, di = ((oy + y) * sheet.width + ox + x) * 4;
                float a = src[si + 3] / 255f;
                // Blends over the backdrop by source alpha; the sheet's own alpha stays 255.
                for (int c = 0; c < 3; c++) raw[di + c] = (byte)(src[si + c] * a + raw[di + c] * (1 - a));
            }
        }
        File.WriteAllBytes("/tmp/ingredients.png", TexturePng.Encode(sheet));
        File.WriteAllBytes("/tmp/panel.png", TexturePng.Encode(IngredientPictures.Panel(5)));
    }
}
