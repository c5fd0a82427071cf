using Gloop.Engine;
using Gloop.Game.Content;

namespace Gloop.Game.Tests.Content;

/// <summary>Symbols painted ahead on workers are the very pictures the main thread would paint, whether a scene asks
/// for one before, while or after a worker paints it.</summary>
public class ShellArtAheadTests
{
    [Fact]
    public void Symbols_painted_ahead_match_those_painted_in_place()
    {
        ShellArt.PaintAhead();
        // Asked at once: some are taken ready, some waited for, some painted here.
        foreach (var name in ShellArt.Names)
        {
            var tex = ShellArt.Get(name).texture;
            Assert.Equal(ShellArt.Paint(name), tex.RawArray);
            Assert.Same(ShellArt.Get(name), ShellArt.Get(name));
        }
        // A second start of the painting changes nothing for the symbols already made.
        ShellArt.PaintAhead();
        Assert.Equal(ShellArt.Paint(ShellArt.Coin), ShellArt.Get(ShellArt.Coin).texture.RawArray);
    }
}
