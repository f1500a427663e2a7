using Lanqi.Engine.Platform;

namespace Lanqi.Engine.Tests.Platform;

public class WindowPlacementTests
{
    private static ScreenRect[] Screen(int w, int h) => [new ScreenRect(0, 0, w, h)];

    [Theory]
    [InlineData(1024, 768, 920, 690)]     // 4:3: a 4:3 window
    [InlineData(1280, 1024, 1152, 864)]   // 5:4, narrower than 4:3: the widest 4:3 window
    [InlineData(1366, 768, 1216, 684)]    // a hair wider than 16:9: 16:9
    [InlineData(1920, 1080, 1728, 972)]   // 16:9
    [InlineData(1440, 900, 1296, 810)]    // 16:10 lies between: its own shape
    [InlineData(1280, 720, 1152, 648)]
    [InlineData(1600, 900, 1440, 810)]
    [InlineData(3840, 2160, 3456, 1944)]
    [InlineData(2560, 1080, 1728, 972)]   // ultra-wide: 16:9 by the height
    [InlineData(1080, 1920, 972, 729)]    // a portrait screen: 4:3 by the width
    public void Without_a_size_the_window_is_the_largest_between_4_by_3_and_16_by_9_within_90_percent_of_the_screen_centred(
        int sw, int sh, int w, int h)
    {
        var rect = WindowPlacement.Choose(Screen(sw, sh));

        Assert.Equal(new ScreenRect((sw - w) / 2, (sh - h) / 2, w, h), rect);
        Assert.InRange(rect.Width / (double)rect.Height, 4 / 3.0, 16 / 9.0);
        Assert.True(rect.Width <= sw * 0.9 && rect.Height <= sh * 0.9);
    }

    [Fact]
    public void A_tiny_screen_still_gets_the_smallest_window_the_app_draws()
    {
        var (w, h) = WindowPlacement.DefaultSize(new ScreenRect(0, 0, 200, 150));

        Assert.True(w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight, $"{w} x {h}");
    }

    [Fact]
    public void The_work_area_counts_not_the_whole_screen()
    {
        // A 1920 x 1080 screen with a 40 px panel at the top.
        var rect = WindowPlacement.Choose([new ScreenRect(0, 40, 1920, 1040)]);

        Assert.Equal(new ScreenRect(128, 92, 1664, 936), rect);
    }

    [Fact]
    public void A_configured_size_wins_over_the_rule_and_the_remembered_rect()
    {
        // The configured size is taken although it is not 16:9. It is centred at (1920 - 1024) / 2
        // = 448 and (1080 - 768) / 2 = 156; the remembered position plays no part.
        var rect = WindowPlacement.Choose(Screen(1920, 1080), (1024, 768), new ScreenRect(10, 10, 1400, 800));

        Assert.Equal(new ScreenRect(448, 156, 1024, 768), rect);
    }

    /// <summary>
    /// In the second case the right edge would be at 700 + 1400 = 2100 and the bottom at 1300, so
    /// the window moves to 1920 - 1400 = 520 and 1080 - 800 = 280 with its size unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 1400, 800, 100, 50)]       // on the screen: used as it was
    [InlineData(700, 500, 1400, 800, 520, 280)]     // centre on the screen, sticking out: moved inside
    [InlineData(2100, 300, 1000, 600, 2100, 300)]   // on the second screen
    public void A_remembered_rect_on_a_screen_is_used(int x, int y, int w, int h, int ex, int ey)
    {
        ScreenRect[] screens = [new ScreenRect(0, 0, 1920, 1080), new ScreenRect(1920, 0, 1280, 1024)];

        Assert.Equal(new ScreenRect(ex, ey, w, h), WindowPlacement.Choose(screens, remembered: new ScreenRect(x, y, w, h)));
    }

    [Fact]
    public void A_remembered_position_off_every_screen_is_refused_and_the_window_centred()
    {
        // The second screen it was on is gone: its size still fits, so it keeps the size, centred.
        var rect = WindowPlacement.Choose(Screen(1920, 1080), remembered: new ScreenRect(2500, 200, 1200, 700));

        // (1920 - 1200) / 2 = 360 and (1080 - 700) / 2 = 190.
        Assert.Equal(new ScreenRect(360, 190, 1200, 700), rect);
    }

    [Theory]
    [InlineData(0, 0, 1600, 900)]   // larger than the smaller screen now
    [InlineData(0, 0, 100, 60)]     // too small to use
    public void A_remembered_size_that_does_not_fit_gives_way_to_the_rule(int x, int y, int w, int h)
    {
        var rect = WindowPlacement.Choose(Screen(1024, 768), remembered: new ScreenRect(x, y, w, h));

        Assert.Equal(new ScreenRect(52, 39, 920, 690), rect);
    }

    /// <summary>
    /// A negative position is valid, since a screen can lie to the left of the main one. A width of
    /// zero, a missing number or text is not.
    /// </summary>
    [Theory]
    [InlineData("10,20,1280,720", true)]
    [InlineData("-1900,0,1280,720", true)]
    [InlineData("10,20,0,720", false)]
    [InlineData("10,20,1280", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    public void The_settings_form_reads_back_what_it_writes(string text, bool valid)
    {
        Assert.Equal(valid, ScreenRect.TryParse(text, out var rect));
        if (valid) Assert.Equal(text, rect.ToString());
    }
}
