using Gloop.Engine.Desktop;

namespace Gloop.Desktop.Tests;

public class SurfaceDensityTests
{
    // Lattice cell width on screen (px), the widest drawn cell, the most points, the density in use -> the density.
    [Theory]
    [InlineData(13.2f, 8f, 3, 0, 2)]   // 540 x 960: cells of 13 px are drawn as two of 6.6 px
    [InlineData(47f, 8f, 3, 0, 3)]     // a large window: as dense as allowed
    [InlineData(6f, 8f, 3, 0, 1)]      // small cells: the lattice itself
    [InlineData(13.2f, 8f, 1, 0, 1)]   // GLOOP_SMOOTH=1 is a ceiling
    [InlineData(16.5f, 8f, 3, 2, 2)]   // just over a boundary: the density in use stays
    [InlineData(15.5f, 8f, 3, 3, 3)]   // just under it, likewise
    [InlineData(17.6f, 8f, 3, 2, 3)]   // well past it: it changes
    [InlineData(13.2f, 8f, 3, 3, 2)]   // the density in use, far from the boundary: it changes
    [InlineData(float.NaN, 8f, 3, 0, 3)]
    [InlineData(13.2f, 0f, 3, 0, 3)]
    public void The_surface_has_as_many_points_as_keep_its_cells_small(float cell, float widest, int max, int current, int expected) =>
        Assert.Equal(expected, GLRenderer.SurfaceDensityFor(cell, widest, max, current));
}
