/*
 * Compares computed points and rectangles with expected ones and throws an xUnit failure naming
 * both when they differ by more than the tolerance.
 */
using System.Numerics;

namespace Lanqi.Engine.Tests.Kit;

/// <summary>Comparisons of layout results that allow for float rounding.</summary>
public static class Near
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}");
    }

    public static void Equal(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        // Each of the four values gets the tolerance to itself, so small errors in position and
        // size do not add up.
        if (MathF.Abs(expected.X - actual.X) > tolerance || MathF.Abs(expected.Y - actual.Y) > tolerance
            || MathF.Abs(expected.Width - actual.Width) > tolerance || MathF.Abs(expected.Height - actual.Height) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}");
    }
}
