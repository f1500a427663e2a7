using System.Text.Json.Nodes;
using Lanqi.Service.Content;

namespace Lanqi.Service.Tests.Support;

/// <summary>Copies of the shipped course folders to change, and the content command run in-process.</summary>
public static class CourseFolders
{
    public static string Example => Path.Combine(AppContext.BaseDirectory, "content", "example");
    public static string Demo => Path.Combine(AppContext.BaseDirectory, "content", "demo");

    /// <summary>A copy of <paramref name="source"/> in a new temporary folder.</summary>
    public static string Copy(string source)
    {
        var dir = TempDir.Create("lanqi-course");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    /// <summary>Changes one JSON file of a folder in place.</summary>
    public static void Edit(string folder, string file, Action<JsonObject> change)
    {
        var path = Path.Combine(folder, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>The content command's exit status and what it printed (output and errors together).</summary>
    public static async Task<(int Status, string Text)> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        var status = await ContentCommand.RunAsync(args, output, output);
        return (status, output.ToString());
    }

    /// <summary>The command line settings that point the command at a test service's store.</summary>
    public static string[] StoreArgs(string dataDir, IReadOnlyDictionary<string, string?> settings) =>
        new[] { "--data-dir", dataDir }
            .Concat(settings.Where(s => s.Key.StartsWith("Store:", StringComparison.Ordinal) || s.Key == "Media:UploadDir")
                .SelectMany(s => new[] { "--" + s.Key, s.Value ?? "" }))
            .ToArray();
}
