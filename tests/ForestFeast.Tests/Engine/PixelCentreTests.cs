using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class PixelCentreTests
{
    private const float S = PixelCentre.Step;

    [Theory]
    // On a centre, or near enough to snap onto it: two steps off, on the side it lies (above the centre when on it).
    [InlineData(915.5f, 915.5f + 2 * S)]
    [InlineData(915.4983f, 915.5f - 2 * S)]
    [InlineData(915.5f + S, 915.5f + 2 * S)]
    [InlineData(-40.5f, -40.5f + 2 * S)]
    [InlineData(-40.5f - S, -40.5f - 2 * S)]
    // Anywhere else: as it is.
    [InlineData(915.5f + 2 * S, 915.5f + 2 * S)]
    [InlineData(915.5f - 3 * S, 915.5f - 3 * S)]
    [InlineData(918.0017f, 918.0017f)]
    [InlineData(0f, 0f)]
    [InlineData(-40f, -40f)]
    public void A_row_that_would_snap_onto_a_pixels_centre_is_moved_off_it_and_no_other(float y, float expected)
    {
        float moved = PixelCentre.Avoid(y);
        Assert.Equal(expected, moved, 0.0002f);
        // Whatever comes out never snaps onto a centre, and stays within a hair of where it was.
        float snapped = MathF.Round(moved / S) * S;
        Assert.NotEqual(0.5f, snapped - MathF.Floor(snapped), 0.0001f);
        Assert.True(MathF.Abs(moved - y) <= 3 * S);
    }
}
