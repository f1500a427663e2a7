using Lanqi.App.Shell;
using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// The window's bounds are saved a second after the user stops moving or resizing it, through the
/// settings file (read back by a fresh store, as the next start reads it).
/// </summary>
public sealed class WindowBoundsKeeperTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanqi-bounds-" + Guid.NewGuid().ToString("N")[..8]);
    private string File => Path.Combine(_dir, "settings.json");

    public WindowBoundsKeeperTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private ScreenRect? Saved() => WindowBounds.Read(new SettingsStore(File));

    private static readonly ScreenRect Opened = new(100, 80, 1216, 684);

    /// <summary>Frames 1/60 s apart from <paramref name="from"/> to <paramref name="to"/> seconds, all showing <paramref name="bounds"/>.</summary>
    private static void Frames(WindowBoundsKeeper keeper, ScreenRect bounds, double from, double to)
    {
        for (var t = from; t <= to + 1e-9; t += 1 / 60.0) keeper.Observe(bounds, TimeSpan.FromSeconds(t));
    }

    [Fact]
    public void A_window_left_where_it_opened_writes_nothing()
    {
        var keeper = new WindowBoundsKeeper(new SettingsStore(File));
        Frames(keeper, Opened, 0, 5);
        Assert.Null(Saved());
    }

    [Fact]
    public void A_drag_is_saved_a_second_after_its_last_step_not_during_it()
    {
        var keeper = new WindowBoundsKeeper(new SettingsStore(File));
        Frames(keeper, Opened, 0, 1);
        // A drag: a new place every 0.3 s for 3 s, never still for a whole second.
        for (var i = 1; i <= 10; i++) Frames(keeper, Opened with { X = 100 + 20 * i }, 1 + 0.3 * i, 1.28 + 0.3 * i);
        Assert.Null(Saved());
        var last = Opened with { X = 320 };
        Frames(keeper, last, 4.3, 4.3 + 0.9);
        Assert.Null(Saved());
        Frames(keeper, last, 5.25, 5.4);
        Assert.Equal(last, Saved());
    }

    [Fact]
    public void A_resize_then_a_move_keep_the_latest_rect_and_a_return_to_it_writes_nothing_more()
    {
        var store = new SettingsStore(File);
        var keeper = new WindowBoundsKeeper(store);
        Frames(keeper, Opened, 0, 0.5);
        var resized = Opened with { Width = 1024, Height = 600 };
        Frames(keeper, resized, 0.6, 2);
        Assert.Equal(resized, Saved());
        var moved = resized with { X = 0, Y = 0 };
        Frames(keeper, moved, 2.1, 3.5);
        Assert.Equal(moved, Saved());

        // Something else changes the file; a shake that ends where the window was saved leaves it alone.
        store.SetString(WindowBounds.Key, "kept");
        store.Save();
        Frames(keeper, moved with { X = 40 }, 3.6, 3.7);
        Frames(keeper, moved, 3.8, 6);
        Assert.Null(Saved());
        Assert.Equal("kept", new SettingsStore(File).GetString(WindowBounds.Key));
    }

    [Fact]
    public void A_minimised_window_keeps_the_rect_saved_before()
    {
        var keeper = new WindowBoundsKeeper(new SettingsStore(File));
        Frames(keeper, Opened, 0, 0.5);
        var moved = Opened with { X = 10 };
        Frames(keeper, moved, 0.6, 2);
        Frames(keeper, new ScreenRect(10, 80, 0, 0), 2.1, 4);
        Assert.Equal(moved, Saved());
    }
}
