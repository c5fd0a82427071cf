using StbImageWriteSharp;
using Gloop.Game.Catalogue;
using Gloop.Game.Content;
using Gloop.Game.Creation;
using Gloop.Game.Records;
using Gloop.Game.Storage;

// package-art DIR: writes the app's icon at the sizes desktops ask for, as DIR/SIZExSIZE/gloop.png
// (the layout of a freedesktop icon theme's apps folders).
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: package-art DIR");
    return 2;
}
int[] sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
try
{
    foreach (int n in sizes)
    {
        var dir = Path.Combine(args[0], $"{n}x{n}");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "gloop.png");
        using var f = File.Create(path);
        new ImageWriter().WritePng(Gloop.Game.Content.ShellArt.AppIcon(n), n, n, ColorComponents.RedGreenBlueAlpha, f);
        Console.WriteLine(path);
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"package-art: {e.Message}");
    return 1;
}
return 0;
