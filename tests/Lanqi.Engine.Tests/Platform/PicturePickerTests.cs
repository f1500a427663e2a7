/*
 * Checks the chooser's basic contract in a headless host: which files it lists, what the callback
 * receives on a choice or a cancel, and that it blocks input to what lies behind it. The
 * constructor fills a temporary pictures folder and sets the static PicturePicker settings, which
 * Dispose resets after each test. One more test reads the default pictures folder from a user-dirs
 * file and needs no host.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Platform;

public sealed class PicturePickerTests : IDisposable
{
    private readonly TempDir _pictures = new();
    private readonly TempDir _home = new();

    public PicturePickerTests()
    {
        // The files hold only "x", so listing must go by the extension, in either case, and not by
        // the content. They are created out of order to show that the list is sorted.
        foreach (var name in new[] { "b-head.JPG", "a-cat.png", "notes.txt", "c.jpeg" }) File.WriteAllText(_pictures.File(name), "x");
        Directory.CreateDirectory(_pictures.File("sub"));
        // A picture one level down, which must not appear in the list of its parent folder.
        File.WriteAllText(Path.Combine(_pictures.File("sub"), "deep.png"), "x");
        PicturePicker.PicturesFolder = _pictures.Path;
        // The chooser also browses the home folder and remembers where it was: both the test's own.
        PicturePicker.HomeFolder = _home.Path;
        PicturePicker.Memory = new SettingsStore(_home.File("picker.json"));
    }

    public void Dispose()
    {
        PicturePicker.PicturesFolder = null;
        PicturePicker.HomeFolder = null;
        PicturePicker.Memory = new SettingsStore(Path.Combine(Path.GetTempPath(), "lanqi-picker-unused.json"));
        PicturePicker.Picker = null;
        _pictures.Dispose();
        _home.Dispose();
    }

    private static List<string> ShownNames(HeadlessHost host) =>
        host.Find("Canvas/PicturePicker/Panel/List/Content").Children.Select(c => c.GetComponentInChildren<Label>()!.Text).ToList();

    [Fact]
    public void Lists_the_pictures_of_the_folder_and_returns_the_chosen_path()
    {
        var host = new HeadlessHost();
        host.Step();
        string? chosen = "nothing yet";

        PicturePicker.Pick(p => chosen = p);
        host.Step();

        Assert.Equal(["a-cat.png", "b-head.JPG", "c.jpeg"], ShownNames(host));
        // Items count from zero in sorted order, so Item1 is b-head.JPG.
        host.Click("Canvas/PicturePicker/Panel/List/Content/Item1");
        Assert.Equal(_pictures.File("b-head.JPG"), chosen);
        Assert.Null(host.TryFind("Canvas/PicturePicker"));
    }

    [Fact]
    public void Cancel_returns_no_path_and_an_empty_folder_says_so()
    {
        // This folder does not exist, so the chooser falls back to the home folder, which has no
        // pictures in it.
        PicturePicker.PicturesFolder = _pictures.File("sub-missing");
        var host = new HeadlessHost();
        host.Step();
        string? chosen = "nothing yet";

        PicturePicker.Pick(p => chosen = p);
        host.Step();
        Assert.Equal("没有找到图片", host.TextOf("Canvas/PicturePicker/Panel/List/Empty"));
        host.Click("Canvas/PicturePicker/Panel/CancelButton");

        Assert.Null(chosen);
        Assert.Null(host.TryFind("Canvas/PicturePicker"));
    }

    [Fact]
    public void The_overlay_takes_the_touches_meant_for_the_panel_behind_it()
    {
        var host = new HeadlessHost();
        // Big enough to lie under the click at (20, 20), so without the overlay on top the counter
        // would go up.
        var behind = new UIObject("behind", host.Stage.Root) { SizeDelta = new(1600, 900) };
        behind.AddComponent<Image>();
        var clicks = 0;
        behind.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();

        PicturePicker.Pick(_ => { });
        host.Step();
        host.ClickAt(new(20, 20));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_user_picture_folder_comes_from_the_xdg_settings()
    {
        using var config = new TempDir();
        File.WriteAllText(config.File("user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/图片\"\n");
        // The variable belongs to the whole process, so it is put back even when the assertion
        // fails; a null here removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config.Path);
        try
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The file holds $HOME literally and in quotes; the result must have the real profile
            // folder in its place.
            Assert.Equal(Path.Combine(home, "图片"), PicturePicker.DefaultPicturesFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
