/*
 * Runs the picture chooser in a headless host against real folders, files and links on disk, and
 * checks its name and path shortening on its own. The constructor builds the folder tree and
 * points the static PicturePicker settings at it, so each test opens the chooser only after that,
 * and Dispose puts the settings back before the folders go. Most tests call Open, click through
 * the overlay and step the host so that the next folder is shown before they read labels and
 * paths. PictureFolders, which decides what may be opened and listed, is also tested without any
 * screen.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Media;
using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Platform;

/// <summary>
/// The chooser as a folder browser: home and pictures roots, folders and thumbnails, up and back,
/// the last folder remembered, and no way out of the roots through "..", a folder link or a file link.
/// </summary>
public sealed class PictureBrowserTests : IDisposable
{
    private const string Root = "Canvas/PicturePicker/Panel";
    /// <summary>
    /// Two separate temporary folders: everything the chooser may show lies under _home, and
    /// _outside is reachable from there only through the links made in the constructor.
    /// </summary>
    private readonly TempDir _home = new(), _outside = new();
    private readonly string _pictures, _deep;

    public PictureBrowserTests()
    {
        _pictures = Directory.CreateDirectory(_home.File("Pictures")).FullName;
        File.WriteAllBytes(Path.Combine(_pictures, "top.png"), Png(40, 30));
        _deep = Directory.CreateDirectory(Path.Combine(_home.Path, "相册", "2026")).FullName;
        File.WriteAllBytes(Path.Combine(_deep, "夏天.png"), Png(300, 200));
        // Lies beside the picture so that an exact list of names proves other file types are left
        // out.
        File.WriteAllText(Path.Combine(_deep, "说明.txt"), "不是图片");
        Directory.CreateDirectory(_home.File(".cache"));
        File.WriteAllBytes(_outside.File("secret.png"), Png(10, 10));
        // Links out of home: a folder and a file; a link that stays inside is fine.
        Directory.CreateSymbolicLink(_home.File("出口"), _outside.Path);
        File.CreateSymbolicLink(Path.Combine(_home.Path, "相册", "leak.png"), _outside.File("secret.png"));
        Directory.CreateSymbolicLink(Path.Combine(_home.Path, "相册", "捷径"), _deep);
        PicturePicker.PicturesFolder = _pictures;
        PicturePicker.HomeFolder = _home.Path;
        // The store's file lies in the test's own home folder, so no test starts with a folder
        // remembered by another one.
        PicturePicker.Memory = new SettingsStore(_home.File(".picker.json"));
    }

    public void Dispose()
    {
        PicturePicker.PicturesFolder = null;
        PicturePicker.HomeFolder = null;
        // The setting is static and outlives this test, so it must stop pointing into _home before
        // that folder is disposed.
        PicturePicker.Memory = new SettingsStore(Path.Combine(Path.GetTempPath(), "lanqi-picker-unused.json"));
        _home.Dispose();
        _outside.Dispose();
    }

    private static byte[] Png(int w, int h) => PictureEncoder.EncodePng(Sprite.Solid(w, h, new Color(0.3f, 0.6f, 0.9f)));

    /// <summary>
    /// Chosen is a function and not a value because the pick is answered by a later click, after
    /// this method has returned; calling it reads the captured variable as it is then.
    /// </summary>
    private static (HeadlessHost Host, Func<string?> Chosen) Open()
    {
        var host = new HeadlessHost();
        host.Step();
        // A start value that is neither null nor a path, so a callback that never ran can be told
        // from a cancel, which passes null.
        string? chosen = "nothing yet";
        PicturePicker.Pick(p => chosen = p);
        host.Step();
        return (host, () => chosen);
    }

    /// <summary>
    /// Takes the first label under each entry and keeps the entries' order, so comparing with a
    /// list checks the sorting too.
    /// </summary>
    private static List<string> Names(HeadlessHost host, string list) =>
        host.Find($"{Root}/{list}/Content").Children.Select(c => c.GetComponentInChildren<Label>()!.Text).ToList();

    private static void OpenFolder(HeadlessHost host, string name)
    {
        // First throws when no entry has this exact text, so a folder missing from the list fails
        // here and not at a later path check.
        var item = host.Find($"{Root}/Folders/Content").Children.First(c => c.GetComponentInChildren<Label>()!.Text == name);
        host.Click(item);
        host.Step();
    }

    private static string PathShown(HeadlessHost host) => host.TextOf($"{Root}/PathText")!;

    private static bool Usable(HeadlessHost host, string key) => host.Find($"{Root}/{key}").GetComponent<Button>()!.Interactable;

    [Fact]
    public void A_picture_two_folders_below_home_is_found_with_its_thumbnail_up_and_back_work_and_the_folder_is_remembered()
    {
        var (host, chosen) = Open();
        Assert.Equal(_pictures, PathShown(host));
        Assert.Equal(["top.png"], Names(host, "List"));
        Assert.False(Usable(host, "BackButton"));

        // The pictures folder lies below home: up leads there, and home has nothing above it.
        host.Click($"{Root}/UpButton");
        host.Step();
        Assert.Equal(_home.Path, PathShown(host));
        Assert.False(Usable(host, "UpButton"));
        Assert.True(Usable(host, "BackButton"));
        Assert.Equal(["Pictures", "相册"], Names(host, "Folders"));   // no hidden folder, no link out
        OpenFolder(host, "相册");
        Assert.Equal(["2026", "捷径"], Names(host, "Folders"));
        Assert.Empty(Names(host, "List"));                           // the file link out is not listed
        OpenFolder(host, "2026");
        Assert.Equal(_deep, PathShown(host));
        Assert.Equal(["夏天.png"], Names(host, "List"));

        // Its thumbnail is decoded off the UI thread and fits the cell.
        var thumb = host.Find($"{Root}/List/Content/Item0/Thumbnail").GetComponent<Image>()!;
        Assert.True(host.RunUntil(() => thumb.Enabled), "the thumbnail");
        // The 300 x 200 file comes out at half size, with its 3:2 shape kept.
        Assert.Equal((150, 100), (thumb.Sprite!.Width, thumb.Sprite.Height));

        host.Click($"{Root}/UpButton");
        host.Step();
        Assert.Equal(Path.Combine(_home.Path, "相册"), PathShown(host));
        // Going up counts as a visit of its own. The folders shown so far were Pictures, home, 相册,
        // 2026 and 相册 again, so back leads to 2026 and not to the parent.
        host.Click($"{Root}/BackButton");
        host.Step();
        Assert.Equal(_deep, PathShown(host));

        host.Click($"{Root}/List/Content/Item0");
        Assert.Equal(Path.Combine(_deep, "夏天.png"), chosen());
        Assert.Null(host.TryFind("Canvas/PicturePicker"));

        // The next choice starts where this one ended, also after the store is read again.
        PicturePicker.Memory = new SettingsStore(_home.File(".picker.json"));
        var (again, _) = Open();
        Assert.Equal(_deep, PathShown(again));
    }

    /// <summary>
    /// Theory data is static and is read without a test instance, so the temporary paths are not
    /// known here; the test replaces the placeholders in braces with its own folders.
    /// </summary>
    public static TheoryData<string> Outside => new()
    {
        "{home}/../..",            // up and out by name
        "{home}/出口",              // a link to a folder outside
        "/",
        "{outside}",
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_folder_outside_home_and_pictures_is_never_opened(string folder)
    {
        var path = folder.Replace("{home}", _home.Path).Replace("{outside}", _outside.Path);
        // Remembered from somewhere else: the chooser starts at the pictures folder instead.
        PicturePicker.Memory.SetString(PicturePicker.LastFolderKey, path);
        var (host, _) = Open();
        Assert.Equal(_pictures, PathShown(host));

        // Asked for directly: refused, the folder shown stays.
        var state = host.Find("Canvas/PicturePicker").GetComponent<PicturePickerOverlay.PickerState>()!;
        state.Open(path, keepHistory: true);
        host.Step();
        Assert.Equal(_pictures, PathShown(host));
        Assert.DoesNotContain("secret.png", Names(host, "List"));
    }

    [Fact]
    public void The_links_inside_home_resolve_to_where_they_point_and_up_stops_at_the_root()
    {
        var folders = new PictureFolders(_pictures, _home.Path);
        // Allowed answers with the folder a link points to, not with the link's own path, and with
        // null for a refusal.
        Assert.Equal(_deep, folders.Allowed(Path.Combine(_home.Path, "相册", "捷径")));
        Assert.Null(folders.Allowed(_home.File("出口")));
        Assert.Null(folders.Up(_home.Path));
        Assert.Equal(_home.Path, folders.Up(_pictures));   // the pictures folder lies below home here
        var (subFolders, pictures) = folders.List(Path.Combine(_home.Path, "相册"));
        Assert.DoesNotContain(pictures, p => p.EndsWith("leak.png"));
        // The folder 2026 and the link 捷径 count separately, although both lead to the same place.
        Assert.Equal(2, subFolders.Count);
    }

    [Fact]
    public void An_empty_folder_says_where_the_chooser_looked()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_pictures, "空的")).FullName;
        // The empty folder lies below the pictures root, so it is accepted as the remembered
        // folder and the chooser starts in it.
        PicturePicker.Memory.SetString(PicturePicker.LastFolderKey, empty);
        var (host, chosen) = Open();
        Assert.Equal("没有找到图片", host.TextOf($"{Root}/List/Empty"));
        Assert.Equal("找过的地方：" + empty, host.TextOf($"{Root}/List/EmptyWhere"));
        host.Click($"{Root}/CancelButton");
        Assert.Null(chosen());
    }

    [Fact]
    public void Without_a_pictures_folder_the_home_folder_is_shown()
    {
        // This path is never created: the chooser falls back to home and offers no button for the
        // pictures root.
        PicturePicker.PicturesFolder = _home.File("没有这个文件夹");
        var (host, _) = Open();
        Assert.Equal(_home.Path, PathShown(host));
        Assert.Null(host.TryFind($"{Root}/Root_Pictures"));
        Assert.NotNull(host.TryFind($"{Root}/Root_Home"));
    }
}

/// <summary>
/// Checks the shortening of names and paths against a width in units, not a number of characters:
/// at 6.6 units "a-ve….jpeg" keeps ten characters, but "我的头….png" only eight. What is shown, with
/// the "…" counted, must stay within the given units.
/// </summary>
public sealed class PickerTextsTests
{
    [Theory]
    [InlineData("我的头像.png", 6.6, "我的头像.png")]
    [InlineData("我的头像很长很长很长.png", 6.6, "我的头….png")]
    [InlineData("a-very-long-holiday-picture.jpeg", 6.6, "a-ve….jpeg")]
    [InlineData("照片", 6.6, "照片")]
    public void A_long_name_is_cut_in_the_middle_and_keeps_its_extension(string name, double units, string expected)
    {
        var shown = PickerTexts.ShortName(name, units);
        Assert.Equal(expected, shown);
        Assert.True(PickerTexts.Units(shown) <= units);
    }

    /// <summary>
    /// The cut falls at a folder boundary: with 30 units "/home/xiaoming/a-rather-long-folder-name"
    /// gives way to "…" and the last three names stay whole. A path that fits is returned
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("/home/小明/相册/2026", 62, "/home/小明/相册/2026")]
    [InlineData("/home/xiaoming/a-rather-long-folder-name/another-long-folder-name/相册/2026", 30, "…/another-long-folder-name/相册/2026")]
    public void A_long_path_keeps_its_end(string path, double units, string expected)
    {
        var shown = PickerTexts.ShortPath(path, units);
        Assert.Equal(expected, shown);
        Assert.True(PickerTexts.Units(shown) <= units);
    }
}
