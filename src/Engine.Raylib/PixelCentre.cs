namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Keeps a vertex's row off a pixel's centre. The renderer snaps vertices to a 256th of a pixel, and a pixel whose
/// centre lies exactly on an edge goes to one side of it by the fill rule. Frame targets in the window's layout are
/// drawn with the projection flipped (see <see cref="WindowOrder"/>), which turns the rule round for rows: there such an
/// edge came out a row away from where the window draws it (the ground's top under a moving camera, a row of flowers
/// against the grass).
/// </summary>
public static class PixelCentre
{
    /// <summary>The renderer's sub-pixel step.</summary>
    public const float Step = 1f / 256;

    /// <summary><paramref name="y"/>, or, where it would snap to a pixel's centre (with a margin for the rounding of
    /// the projection), two steps off it, on the side it lies: too little to see, and the same in every target.</summary>
    public static float Avoid(float y)
    {
        float centre = MathF.Floor(y) + 0.5f, d = y - centre;
        return MathF.Abs(d) < 1.5f * Step ? centre + (d < 0 ? -2 : 2) * Step : y;
    }
}
