using System.Diagnostics;
using System.Text.Json.Nodes;
using Lanqi.EndToEnd.Tests.Session;

namespace Lanqi.EndToEnd.Tests.Catalogue;

/// <summary>Course folders a test brings to the bundled service: imported with the service's own content command.</summary>
public static class CourseFolders
{
    /// <summary>The service's content command (import) of <paramref name="folder"/> into the store of <paramref name="serviceDataDir"/>; its status and output.</summary>
    public static (int Status, string Output) Import(string folder, string serviceDataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lanqi.Service.dll"), "content", "import", folder, "--data-dir", serviceDataDir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// A copy of the demo course folder in which class <paramref name="classId"/> is free, so a child
    /// can claim it in the shop; everything else (ids, lessons, coursewares, media paths) as the demo
    /// has it. Written into <paramref name="into"/>, which is returned.
    /// </summary>
    public static string DemoWithFreeClass(int classId, string into)
    {
        var demo = Path.Combine(LessonWalk.RepoRoot(), "content", "demo");
        foreach (var file in Directory.EnumerateFiles(demo, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(into, Path.GetRelativePath(demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var coursePath = Path.Combine(into, "course.json");
        var course = JsonNode.Parse(File.ReadAllText(coursePath))!;
        var cls = course["classes"]!.AsArray().Single(c => (int)c!["id"]! == classId)!;
        cls["price"] = 0;
        File.WriteAllText(coursePath, course.ToJsonString(new System.Text.Json.JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }));
        return into;
    }
}
