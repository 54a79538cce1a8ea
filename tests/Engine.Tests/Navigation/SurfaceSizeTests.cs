using System.Numerics;
using Schoolyard.Engine.Tests.Platform;

namespace Schoolyard.Engine.Tests.Navigation;

/// <summary>Surfaces of sizes no level has: the mesh stays within its memory and a slip in the sign is forgiven.</summary>
public class SurfaceSizeTests
{
    private static readonly Vector3 From = new(-6, 0, 0);
    private static readonly Vector3 To = new(6, 0, 0);

    [Theory]
    [InlineData(-1e6f, 1f)]
    [InlineData(1e7f, 1f)]
    [InlineData(2f, -1e7f)]
    [InlineData(1e30f, 0.5f)]
    [InlineData(3e38f, 3e38f)]
    public void A_long_thin_or_vast_surface_is_held_to_the_cell_cap_along_every_side(float sizeX, float sizeZ)
    {
        var f = new NavFixture();
        using var log = new LogCapture();
        f.Add(NavFixture.Floor(Vector3.Zero, sizeX, sizeZ));

        f.Path(From, To, out _);

        var grid = NavWorld.Of(f.Runtime).Search.Grid;
        // A cell more than the cap at most, from rounding the origin to whole cells.
        Assert.InRange(grid.Width, 1, NavGridBuilder.MaxSide + 1);
        Assert.InRange(grid.Depth, 1, NavGridBuilder.MaxSide + 1);
        Assert.InRange((long)grid.Width * grid.Depth, 1, NavGridBuilder.MaxCells * 101 / 100);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("cells of", StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_size_is_read_as_its_length_and_said_once()
    {
        var f = new NavFixture();
        using var log = new LogCapture();
        f.Add(NavFixture.Make("Yard", Vector3.Zero, 0f, new NavSurface { Size = new Vector3(-20, -2, 20) }));

        var path = f.Path(From, To, out var complete);
        NavMesh.Rebuild();
        f.Path(From, To, out _);

        Assert.True(complete);
        // On top of the 2 m box, as a size of (20, 2, 20) puts it.
        Assert.All(path.corners, c => Assert.Equal(1f, c.Y, 3));
        Assert.Single(log.At(LogLevel.Warning), l => l.Contains("'Yard' has a negative size", StringComparison.Ordinal));
    }
}
