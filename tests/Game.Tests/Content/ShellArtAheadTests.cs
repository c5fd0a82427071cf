using Gloop.Game.Content;

namespace Gloop.Game.Tests.Content;

/// <summary>Symbols painted ahead on workers are the very pictures the main thread would paint, whether they are
/// taken before, while or after a worker paints them. (Only the pixels: the sprites the scenes share stay as the
/// other tests left them.)</summary>
public class ShellArtAheadTests
{
    [Fact]
    public void Symbols_painted_ahead_match_those_painted_in_place()
    {
        ShellArt.PaintAhead();
        int taken = 0;
        // Taken at once: some are ready, some waited for, some painted here.
        foreach (var name in ShellArt.Names)
        {
            var px = ShellArt.TakePainted(name);
            if (px == null) { Assert.True(ShellArt.IsMade(name), name + " was neither made nor painted ahead"); continue; }
            Assert.Equal(ShellArt.Paint(name), px);
            Assert.Null(ShellArt.TakePainted(name));
            taken++;
        }
        Assert.True(taken > 0 || ShellArt.Names.All(ShellArt.IsMade));
    }
}
