using System.Security.Cryptography;
using Lanqi.Service.Content;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Seed;

/// <summary>
/// The demo courses: the course folder content/demo shipped beside the assembly (pictures and
/// recordings are the packaged media under /upload/). Read once; the folder is checked by the tests
/// and by <c>content check</c>, here it is only read so that a start stays quick.
/// </summary>
internal static class DemoCatalogue
{
    public static string Folder => Path.Combine(ServiceHost.AssemblyDir, "content", "demo");

    private static readonly Lazy<Course> Loaded = new(() =>
    {
        var problems = new List<string>();
        var course = CourseReader.Read(Folder, problems);
        if (problems.Count > 0) throw new InvalidOperationException("The demo course folder cannot be read: " + problems[0]);
        return course;
    });

    private static readonly Lazy<string> Hash = new(() =>
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(Folder, file)));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    });

    public static Course Course => Loaded.Value;

    /// <summary>Changes with the folder's content: a store seeded from another version is seeded again.</summary>
    public static string Version => Hash.Value;

    public const int AssessmentCode = 1;

    /// <summary>Questionnaire items with the class type each one speaks for.</summary>
    public static (string Stem, int ClassType)[] AssessmentItems =>
        Course.Coursewares.Single(w => w.Id == Course.Assessments.Single(a => a.Code == AssessmentCode).Courseware).Exercises
            .Select(e => (e.Content["ucw_stem"]!.GetValue<string>(), (int)(e.ClassType ?? 0))).ToArray();
}
