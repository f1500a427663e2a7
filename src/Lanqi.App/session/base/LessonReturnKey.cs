namespace Lanqi.App.Session;

/// <summary>
/// The lesson's way out: 返回 at the top left of the exercise panel's band. A panel that holds the
/// whole window during a lesson (the start panel, the verdict) carries its own in the same place, so
/// leaving stays one tap away while everything behind the panel is out of reach.
/// </summary>
public static class LessonReturnKey
{
    /// <summary>The height of the exercise panel's title band; the exercise area lies under it.</summary>
    public const float BandHeight = 120;

    /// <summary>A 返回 key at the band's top left of <paramref name="parent"/>, a node whose top edge is the window's.</summary>
    public static Button Build(UIObject parent)
    {
        var key = Ui.Key(parent, "returnBtn", "返回", Palette.Neutral, 110, -BandHeight / 2, 180, 80, FontSizes.Key, 0, 1);
        // Leaving gives up the lesson's progress: the keyboard asks first (Escape), only a pointer leaves at once.
        key.PointerOnly = true;
        return key;
    }

    /// <summary>Leaves the lesson on screen without results, as the band's key does.</summary>
    public static void Leave() => CourseQuestionManager.Live?.ClickReturnBtn();

    /// <summary>
    /// Makes <paramref name="panel"/> a modal panel of the lesson: it dims and holds the whole window,
    /// band included, and gets the band's 返回; returns the exercise area under the band, where the
    /// panel's own content goes so it lies where it did over the board.
    /// </summary>
    public static UIObject HoldWindow(UIObject panel, out Button returnKey)
    {
        Ui.DialogDimmer(panel);
        returnKey = Build(panel);
        var area = new UIObject("area", panel);
        area.Stretch(0, 0, 0, BandHeight);
        return area;
    }
}
