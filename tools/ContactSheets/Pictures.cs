/*
 * Draws three contact sheets in software, one method for each, and returns the path of the PNG it
 * wrote. Every method fills an Rgb buffer of three bytes a pixel, rows from the top, and writes it
 * into a folder that must already exist. Textures are sampled to the cell size and turned upright,
 * meshes go through a small rasteriser with a depth buffer and no perspective, and the game art is
 * blended by its alpha over a checker. The methods share no state, so they can run in any order.
 */
using System.Diagnostics;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Modes;
using Gloop.Game.Scenes;
using Gloop.Game.Storage;

namespace Gloop.Tools.ContactSheets;

/// <summary>The generated pictures: every slime texture on one sheet (textures.png, with how long each took), every
/// decoration mesh from the front and tilted, lit from the upper left (decorations.png), and the side games' pictures
/// and icons over a checker (game-art.png).</summary>
static class Pictures
{
    public static string TextureSheet(string outDir)
    {
        const int cellW = 160, cellH = 320, cols = 8, gap = 6;
        var all = SlimeTextures.All;
        // Rounds up, so a partly filled last row still gets its space: 9 textures in 8 columns
        // give (9 + 7) / 8 = 2 rows.
        int rows = (all.Count + cols - 1) / cols;
        int W = cols * (cellW + gap) + gap, H = rows * (cellH + gap) + gap;
        var sheet = new Rgb(W, H, 60);
        for (int k = 0; k < all.Count; k++)
        {
            var info = all[k];
            var sw = Stopwatch.StartNew();
            // The seed follows the position in the list, so inserting or moving a texture changes
            // the pictures of those whose position shifts.
            var raw = SlimeTextures.GenerateRaw(info.Name, SlimeTextures.DefaultSeed + 1000 + k);
            Console.WriteLine($"{info.Name,-26} {info.Width}x{info.Height} {sw.Elapsed.TotalMilliseconds,7:F1} ms");
            int ox = gap + (k % cols) * (cellW + gap), oy = gap + (k / cols) * (cellH + gap);
            // Square textures fill only the top 160 rows of their cell; other shapes are stretched
            // to 160x320 whatever their proportions.
            int ch = info.Height == info.Width ? cellW : cellH;
            for (int y = 0; y < ch; y++)
                for (int x = 0; x < cellW; x++)
                {
                    // Nearest sample, no filtering. With a height of 256 and ch = 160, y = 0 reads
                    // row 159 * 256 / 160 = 254 and y = 159 reads row 0.
                    int sx = x * info.Width / cellW, sy = (ch - 1 - y) * info.Height / ch; // texture rows run bottom to top
                    int si = (sy * info.Width + sx) * 4, di = ((oy + y) * W + ox + x) * 3;
                    sheet.Pixels[di] = raw[si]; sheet.Pixels[di + 1] = raw[si + 1]; sheet.Pixels[di + 2] = raw[si + 2];
                }
        }
        string path = Path.Combine(outDir, "textures.png");
        sheet.Write(path);
        return path;
    }

    public static string DecorationSheet(string outDir)
    {
        const int cell = 160;
        var names = DecorationLibrary.TemplateNames;
        int W = cell * names.Count, H = cell * 2;
        var img = new Rgb(W, H, 235);
        var rgb = img.Pixels;
        // Points from the surface towards the light: left, up and towards the viewer, who looks
        // from negative z.
        var light = System.Numerics.Vector3.Normalize(new(-0.5f, 0.6f, -0.7f));
        for (int k = 0; k < names.Count; k++)
            for (int view = 0; view < 2; view++)
            {
                var mesh = DecorationLibrary.CreateMesh(names[k])!;
                var rot = view == 0 ? System.Numerics.Quaternion.Identity : Gloop.Engine.Mathf.Euler(35, 40, 0);
                // The mesh turns while light and viewer stay put; normals take the same rotation,
                // or the shading would not match the tilted shape.
                var v = mesh.Vertices.ToArray().Select(p => System.Numerics.Vector3.Transform(p, rot)).ToArray();
                var nrm = mesh.Normals.ToArray().Select(p => System.Numerics.Vector3.Transform(p, rot)).ToArray();
                var t = mesh.Triangles;
                // A fresh buffer for every view. Smaller z is nearer, so starting at the largest
                // float lets the first triangle win.
                var depth = new float[cell * cell];
                Array.Fill(depth, float.MaxValue);
                for (int i = 0; i < t.Length; i += 3)
                {
                    var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
                    // Screen: x right, y up, viewer at −z.
                    float Sx(System.Numerics.Vector3 p) => (p.X + 0.6f) / 1.2f * cell;
                    // Both axes map -0.6..0.6 onto the cell, y downwards: 0.6 gives 0 and 0 gives
                    // 80. Geometry beyond that range is cut off.
                    float Sy(System.Numerics.Vector3 p) => (0.6f - p.Y) / 1.2f * cell;
                    // Clamping to the cell keeps a triangle out of neighbouring pictures. One
                    // wholly to the right gives, say, x0 = 200 and x1 = 159, an empty loop.
                    int x0 = (int)Math.Max(0, Math.Min(Sx(a), Math.Min(Sx(b), Sx(c)))), x1 = (int)Math.Min(cell - 1, Math.Max(Sx(a), Math.Max(Sx(b), Sx(c))) + 1);
                    int y0 = (int)Math.Max(0, Math.Min(Sy(a), Math.Min(Sy(b), Sy(c)))), y1 = (int)Math.Min(cell - 1, Math.Max(Sy(a), Math.Max(Sy(b), Sy(c))) + 1);
                    for (int y = y0; y <= y1; y++)
                        for (int x = x0; x <= x1; x++)
                        {
                            float px = x + 0.5f, py = y + 0.5f;
                            float ax = Sx(a), ay = Sy(a), bx = Sx(b), by = Sy(b), cx = Sx(c), cy = Sy(c);
                            // Twice the signed area. Dividing by it makes the weights positive
                            // inside for either winding, so both sides are drawn; slivers near
                            // zero are skipped before the division.
                            float d = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
                            if (Math.Abs(d) < 1e-9f) continue;
                            float w1 = ((px - ax) * (cy - ay) - (py - ay) * (cx - ax)) / d, w2 = ((bx - ax) * (py - ay) - (by - ay) * (px - ax)) / d, w0 = 1 - w1 - w2;
                            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                            float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                            if (z >= depth[y * cell + x]) continue;
                            depth[y * cell + x] = z;
                            var n = System.Numerics.Vector3.Normalize(w0 * nrm[t[i]] + w1 * nrm[t[i + 1]] + w2 * nrm[t[i + 2]]);
                            // Facing the viewer, lit runs from 0.25 to 1, red 57 to 230. The extra
                            // 0.5 for normals pointing away can exceed 1, hence the clamps below.
                            float lit = 0.25f + 0.75f * Math.Max(0, System.Numerics.Vector3.Dot(n, light)) + (n.Z > 0 ? 0.5f : 0); // back faces show pink-ish
                            int di = ((view * cell + y) * W + k * cell + x) * 3;
                            rgb[di] = (byte)Math.Clamp(lit * 230 + (n.Z > 0 ? 25 : 0), 0, 255);
                            rgb[di + 1] = (byte)Math.Clamp(lit * 150, 0, 255);
                            rgb[di + 2] = (byte)Math.Clamp(lit * 200, 0, 255);
                        }
                }
            }
        string path = Path.Combine(outDir, "decorations.png");
        img.Write(path);
        return path;
    }

    public static string GameArtSheet(string outDir)
    {
        new Gloop.Engine.HeadlessHost();
        var pics = new List<Gloop.Engine.Texture2D> { GameArt.WrapBubble(), GameArt.WrapPopped(), GameArt.SoapBubble(), GameArt.Coin(), GameArt.Droplet() };
        foreach (var k in new[] { "home", "camera", "reset", "back", "picture", "menu" }) pics.Add(GameArt.Icon(k));
        const int cell = 256;
        var sheet = new Rgb(cell * pics.Count, cell, 0);
        for (int k = 0; k < pics.Count; k++)
        {
            var t = pics[k];
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    // The row is flipped as on the texture sheet: at height 128, y = 0 reads row
                    // 127.
                    var c = t.GetPixel(x * t.width / cell, (cell - 1 - y) * t.height / cell);
                    float bg = ((x / 16 + y / 16) % 2 == 0) ? 0.55f : 0.4f;
                    int i = (y * sheet.Width + k * cell + x) * 3;
                    // Alpha 0 leaves the checker and 1 hides it; the plain cast counts on channels
                    // within 0 to 1.
                    sheet.Pixels[i] = (byte)(255 * (c.r * c.a + bg * (1 - c.a)));
                    sheet.Pixels[i + 1] = (byte)(255 * (c.g * c.a + bg * (1 - c.a)));
                    sheet.Pixels[i + 2] = (byte)(255 * (c.b * c.a + bg * (1 - c.a)));
                }
        }
        string path = Path.Combine(outDir, "game-art.png");
        sheet.Write(path);
        return path;
    }
}
