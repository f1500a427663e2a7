/*
 * Drives the app's picture chooser through a throwaway home folder that holds an empty pictures
 * folder, an album two levels down and one unrelated folder. The test method builds that tree and
 * points the app's environment at it, then Walk logs in and clicks from the empty folder up to
 * home and down to the picture. Each click is followed by a wait on the dumped window nodes,
 * because the next step relies on what the previous one put on screen.
 */
using Lanqi.Engine;
using Lanqi.Engine.Media;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Account;

/// <summary>
/// The head-picture chooser in the real window: from the pictures folder up to home, down two
/// folders, and the picture found there becomes the head picture. The app runs with a home and a
/// pictures folder of the test's own.
/// </summary>
public sealed class PictureChooserWindowTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void A_picture_two_folders_below_home_becomes_the_head_picture(int width, int height)
    {
        var shots = LessonWalk.ShotDir("account");
        // Both sizes take screenshots under the same names, so the smaller run writes to a
        // subfolder, 1024x768, and leaves the 1600 run's pictures alone.
        if (width != 1600) shots = Path.Combine(shots, $"{width}x{height}");
        var home = Directory.CreateTempSubdirectory("lanqi-home-");
        var pictures = Directory.CreateDirectory(Path.Combine(home.FullName, "Pictures")).FullName;
        var deep = Directory.CreateDirectory(Path.Combine(home.FullName, "相册", "2026")).FullName;
        // A sibling of 相册, so the walk has to pick its folder by name and not merely take the only
        // other one.
        Directory.CreateDirectory(Path.Combine(home.FullName, "文档"));
        File.WriteAllBytes(Path.Combine(deep, "夏天.png"), PictureEncoder.EncodePng(Sprite.Solid(400, 300, new Color(0.95f, 0.6f, 0.2f))));
        File.WriteAllBytes(Path.Combine(deep, "海边.png"), PictureEncoder.EncodePng(Sprite.Solid(300, 400, new Color(0.2f, 0.6f, 0.9f))));
        try
        {
            // Must come before WithApp: a process receives its environment when it starts.
            using var _ = AppWindowProcess.WithEnvironment(new Dictionary<string, string?> { ["HOME"] = home.FullName, ["XDG_PICTURES_DIR"] = pictures });
            LessonWalk.WithApp(shots, app => Walk(app, pictures), "--window-width", width.ToString(), "--window-height", height.ToString());
        }
        finally
        {
            home.Delete(true);
        }
    }

    private static void Walk(AppWindowProcess app, string pictures)
    {
        LessonWalk.LogIn(app, "13800138001");
        app.Click("gameRoomPanel", "mainTog3");
        app.Click("gameRoomPanel", "electHeadIcon_btn");
        // The empty pictures folder says where it looked.
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "EmptyWhere" && n.Text == "找过的地方：" + pictures), "the empty pictures folder");
        app.Screenshot("picker-empty-pictures");
        app.Click("PicturePicker", "UpButton");
        OpenFolder(app, "相册");
        OpenFolder(app, "2026");
        // Exactly two, one for each file written into the folder; a landscape and a portrait
        // picture are both covered.
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "Thumbnail") == 2, "both thumbnails");
        app.Screenshot("picker-two-below-home");
        var summer = app.ReadDump().Nodes.First(n => n.Path.StartsWith("Canvas/PicturePicker/Panel/List/Content/Item") && n.Name == "Text" && n.Text == "夏天.png");
        app.Click(summer);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "headTipText" && n.Text == "头像已更新"), "the upload");
        app.Screenshot("picker-head-picture");
    }

    private static void OpenFolder(AppWindowProcess app, string name)
    {
        // The click uses the dump that satisfied the wait, so First is sure to find the folder.
        // The separator in the last wait makes the whole folder name match: "/2026" is accepted,
        // "x2026" is not.
        var dump = app.WaitFor(d => d.Nodes.Any(n => IsFolder(n, name)), "the folder " + name);
        app.Click(dump.Nodes.First(n => IsFolder(n, name)));
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "PathText" && n.Text!.EndsWith(Path.DirectorySeparatorChar + name)), "inside " + name);
    }

    private static bool IsFolder(AppWindowProcess.Element n, string name) =>
        n.Path.StartsWith("Canvas/PicturePicker/Panel/Folders/Content/Folder") && n.Name == "Text" && n.Text == name;
}
