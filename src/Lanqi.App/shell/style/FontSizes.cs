namespace Lanqi.App.Shell.Style;

/// <summary>
/// Text sizes in canvas units (1600 x 900 reference): large enough for a child at arm's length.
/// Nothing is drawn smaller than <see cref="Hint"/>: 32 units draw at 32 px at 1600 x 900, 25.6 px
/// at 1280 x 720 and 20.48 px at 1024 x 768 (canvas scale 0.64), so no text is below 20 px at the
/// smallest window the app supports.
/// </summary>
public static class FontSizes
{
    public const int Title = 56;
    public const int Heading = 44;
    public const int Key = 38;
    public const int Body = 34;
    public const int Small = 32;
    public const int Hint = 32;
}

/// <summary>Corner radii and common measures of the style.</summary>
public static class Metrics
{
    public const int CardRadius = 36;
    public const int KeyRadius = 32;
    public const int InputRadius = 24;
    public const float KeyHeight = 88;
    public const float InputHeight = 84;
}
