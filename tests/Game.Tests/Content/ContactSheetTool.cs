/*
 * Renders the generated textures to PNG files in a temp folder and measures how long each takes to
 * make, so that a person can judge pictures and speed. The contact sheet scales each picture by
 * nearest pixel into a grid cell, turns it upright and packs it as RGB; WriteFull does the same
 * for one picture without scaling. Both create OutputFolder before they write into it.
 * TextureTimingTool writes no file and asserts nothing, it only prints times to the test output.
 */
using System.Diagnostics;
using Gloop.Game.Content;
using StbImageWriteSharp;
using Xunit.Abstractions;

namespace Gloop.Game.Tests.Content;

/// <summary>Writes a contact sheet of every generated picture (and how long each took) to the temp folder,
/// so the pictures can be looked at by eye: gloop-content/contact-sheet.png.</summary>
public class ContactSheetTool
{
    readonly ITestOutputHelper _out;
    public ContactSheetTool(ITestOutputHelper output) => _out = output;

    public static string OutputFolder => Path.Combine(Path.GetTempPath(), "gloop-content");

    [Fact]
    public void Writes_a_contact_sheet_of_all_textures()
    {
        const int cellW = 160, cellH = 320, cols = 8, gap = 6;
        var all = SlimeTextures.All;
        // Division rounded up: 9 pictures give (9 + 7) / 8 = 2 rows, while 8 give 1.
        int rows = (all.Count + cols - 1) / cols;
        // One gap before each cell and one after the last, so the width is 8 * 166 + 6 = 1334
        // pixels.
        int W = cols * (cellW + gap) + gap, H = rows * (cellH + gap) + gap;
        var sheet = new byte[W * H * 3];
        Array.Fill(sheet, (byte)60);
        for (int k = 0; k < all.Count; k++)
        {
            var info = all[k];
            var sw = Stopwatch.StartNew();
            // Each picture gets a seed of its own, apart from the default one, so the sheet shows
            // a fresh variation.
            var raw = SlimeTextures.GenerateRaw(info.Name, SlimeTextures.DefaultSeed + 1000 + k);
            _out.WriteLine($"{info.Name,-26} {info.Width}x{info.Height} {sw.Elapsed.TotalMilliseconds,7:F1} ms");
            int ox = gap + (k % cols) * (cellW + gap), oy = gap + (k / cols) * (cellH + gap);
            // A square map fills only the top 160 rows of its cell; the rest keeps the grey
            // background.
            int ch = info.Height == info.Width ? cellW : cellH;
            for (int y = 0; y < ch; y++)
                for (int x = 0; x < cellW; x++)
                {
                    // Integer scaling stays inside the picture: at height 512 in a 320 cell, y = 0
                    // reads row 319 * 512 / 320 = 510 and y = 319 reads row 0.
                    int sx = x * info.Width / cellW, sy = (ch - 1 - y) * info.Height / ch; // texture rows run bottom to top
                    // The source has four bytes per pixel and the sheet three, so alpha is
                    // dropped.
                    int si = (sy * info.Width + sx) * 4, di = ((oy + y) * W + ox + x) * 3;
                    sheet[di] = raw[si]; sheet[di + 1] = raw[si + 1]; sheet[di + 2] = raw[si + 2];
                }
        }
        Directory.CreateDirectory(OutputFolder);
        string path = Path.Combine(OutputFolder, "contact-sheet.png");
        using (var fs = File.Create(path)) new ImageWriter().WritePng(sheet, W, H, ColorComponents.RedGreenBlue, fs);
        _out.WriteLine(path);
        Assert.True(new FileInfo(path).Length > 10000);
    }

    /// <summary>One picture at full size, for a closer look.</summary>
    public static void WriteFull(string name, string file)
    {
        // First throws when no picture has this name.
        var info = SlimeTextures.All.First(t => t.Name == name);
        var raw = SlimeTextures.GenerateRaw(name);
        var rgb = new byte[info.Width * info.Height * 3];
        for (int y = 0; y < info.Height; y++)
            for (int x = 0; x < info.Width; x++)
            {
                // The row is mirrored here too, because PNG rows run from top to bottom.
                int si = ((info.Height - 1 - y) * info.Width + x) * 4, di = (y * info.Width + x) * 3;
                rgb[di] = raw[si]; rgb[di + 1] = raw[si + 1]; rgb[di + 2] = raw[si + 2];
            }
        Directory.CreateDirectory(OutputFolder);
        using var fs = File.Create(Path.Combine(OutputFolder, file));
        new ImageWriter().WritePng(rgb, info.Width, info.Height, ColorComponents.RedGreenBlue, fs);
    }
}

public class TextureTimingTool
{
    readonly ITestOutputHelper _out;
    public TextureTimingTool(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Reports_generation_times()
    {
        foreach (var info in SlimeTextures.All)
        {
            double best = double.MaxValue;
            for (int r = 0; r < 4; r++)
            {
                var sw = Stopwatch.StartNew();
                SlimeTextures.GenerateRaw(info.Name, 777 + r);
                // The fastest of four runs counts, since JIT compilation and other load on the
                // machine only add time.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            _out.WriteLine($"{info.Name,-26} {info.Width}x{info.Height} best {best,7:F1} ms");
        }
    }
}
