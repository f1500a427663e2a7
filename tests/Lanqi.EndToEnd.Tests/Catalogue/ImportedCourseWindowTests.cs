using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Catalogue;

/// <summary>A course folder imported with the content command into the bundled service's store
/// while the app runs: the class shows in the course shop, cover included.</summary>
public sealed class ImportedCourseWindowTests
{
    private const string ClassName = "小小推理家";

    [Fact]
    public void A_class_imported_from_a_course_folder_is_in_the_shop()
    {
        LessonWalk.WithApp(Path.Combine(LessonWalk.ShotDir("catalogue"), "imported"), app =>
        {
            LessonWalk.LogIn(app, "13800138001");
            app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 3, "owned cards");

            var (status, output) = CourseFolders.Import(Path.Combine(LessonWalk.RepoRoot(), "content", "example"), Path.Combine(app.DataDir, "service"));
            Assert.True(status == 0, output);

            app.Click("gameRoomPanel", "mainTog1");
            var dump = app.WaitFor(d => d.Nodes.Any(n => n.Visible && n.Text?.Contains(ClassName) == true)
                                        && d.Nodes.Count(n => n.Name == "myImage") >= 7, "the imported class among the shop cards");
            Assert.Equal(7, dump.Nodes.Count(n => n.Name == "myBtnText"));

            // Its type's tab lists it with the demo's two thinking classes, all three on screen.
            app.Click(dump.Nodes.Last(n => n.Visible && n.Text == "思维力"));
            dump = app.WaitFor(d => d.Nodes.Count(n => n.Name == "myBtnText") == 3 && d.Nodes.Any(n => n.Text?.Contains(ClassName) == true),
                "the thinking classes");
            var name = dump.Nodes.First(n => n.Text?.Contains(ClassName) == true);
            Assert.True(name.Visible && name.Y + name.H <= 900, $"{name.Path} at {name.Y}");
            app.Screenshot("01-shop-with-imported-class");
        });
    }
}
