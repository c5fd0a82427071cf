#:package StbImageSharp@2.30.16
#:package StbImageWriteSharp@1.16.7
// Lays out the contact-sheet pictures (FOLDER/N/rest.png and FOLDER/N/squish.png for slimes 0…25) scaled down
// (to a fifth, or 1/DIVISOR): two bands of 13 slimes, each slime a column with its rest picture above its squished one.
//   dotnet run --file scripts/ContactSheet.cs -- FOLDER OUT.png [DIVISOR]
using StbImageSharp;
using StbImageWriteSharp;

string folder = args[0], output = args[1];
int divisor = args.Length > 2 ? int.Parse(args[2]) : 5;
const int slimes = 26, perBand = 13, gap = 4;
int cw = 540 / divisor, ch = 960 / divisor;
int W = perBand * (cw + gap) + gap, H = 2 * (2 * ch + gap) + 3 * gap + gap;
var sheet = new byte[W * H * 3];
Array.Fill(sheet, (byte)40);
for (int n = 0; n < slimes; n++)
{
    for (int k = 0; k < 2; k++)
    {
        var path = Path.Combine(folder, n.ToString(), k == 0 ? "rest.png" : "squish.png");
        if (!File.Exists(path)) { Console.Error.WriteLine($"missing {path}"); continue; }
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
        int ox = gap + (n % perBand) * (cw + gap);
        int oy = gap + (n / perBand) * (2 * ch + 3 * gap) + k * (ch + gap);
        // Box filter: every output pixel averages the source pixels it covers.
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                int x0 = x * img.Width / cw, x1 = Math.Max(x0 + 1, (x + 1) * img.Width / cw);
                int y0 = y * img.Height / ch, y1 = Math.Max(y0 + 1, (y + 1) * img.Height / ch);
                int r = 0, g = 0, b = 0, c = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int si = (sy * img.Width + sx) * 3;
                        r += img.Data[si]; g += img.Data[si + 1]; b += img.Data[si + 2]; c++;
                    }
                int di = ((oy + y) * W + ox + x) * 3;
                sheet[di] = Q(r / c); sheet[di + 1] = Q(g / c); sheet[di + 2] = Q(b / c);
            }
    }
}
using (var fs = File.Create(output)) new ImageWriter().WritePng(sheet, W, H, StbImageWriteSharp.ColorComponents.RedGreenBlue, fs);
Console.WriteLine($"{output}: {W}x{H}");

// Small sheets are kept in the repository: 32 levels per channel keep them small without visible bands.
byte Q(int v) => divisor >= 8 ? (byte)Math.Min(255, (v & ~7) + 4) : (byte)v;
