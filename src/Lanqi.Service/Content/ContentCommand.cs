/*
 * Turns a command line into one of three runs over a course folder and an exit code. RunAsync
 * takes the verb, the folder and the settings, then sends export to ExportAsync; check and import
 * both go through CourseCheck first, and import uses the very Course that check read. Import and
 * export do their store work inside WithStoreAsync, which opens and migrates the database, turns
 * store failures into exit code 3 and releases the pool at the end.
 */
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Content;

/// <summary>
/// The course folder commands, run as <c>dotnet Lanqi.Service.dll content check|import|export DIR
/// [settings]</c> with the service's own settings (command line and environment: --data-dir,
/// --Store:Kind, --Store:ConnectionString, --Media:UploadDir). Exit 0 when done, 1 when the folder
/// has problems, 2 for a wrong command line, 3 when the store cannot be used.
/// </summary>
internal static class ContentCommand
{
    public const string Name = "content";

    public const string Usage = "usage: content check|import|export DIR [--data-dir DIR] [--Store:Kind sqlite|postgres] [--Store:ConnectionString ...]";

    /// <summary>
    /// Expects the verb in args[0], so the caller has to take off the leading Name first. Results
    /// go to output; usage, failures and the closing problem count go to errors.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, CancellationToken ct = default)
    {
        // The length test comes first so that the indexing after it cannot fail. A folder starting
        // with "--" is refused because it means DIR was left out: "import --data-dir x" would
        // otherwise take "--data-dir" as the folder.
        if (args.Length < 2 || args[0] is not ("check" or "import" or "export") || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }
        var (verb, folder) = (args[0], Path.GetFullPath(args[1]));
        ServiceSettings settings;
        try
        {
            // With only a verb and a folder, args[2..] is empty and the settings come from the
            // environment and the defaults. A malformed option surfaces as a FormatException and
            // counts as a wrong command line.
            settings = Settings(args[2..]);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            await errors.WriteLineAsync(e.Message);
            return 2;
        }
        var media = new CourseFolderMedia(folder, settings.MediaRoot, settings.UploadDir);
        // Export leaves before the existence test below because its target folder may not exist
        // yet.
        if (verb == "export") return await ExportAsync(settings, folder, output, errors, ct);

        if (!Directory.Exists(folder))
        {
            await errors.WriteLineAsync($"{folder}: (folder): is missing");
            return 1;
        }
        await output.WriteLineAsync($"checking {folder}");
        var check = CourseCheck.Run(folder, media);
        foreach (var problem in check.Problems) await output.WriteLineAsync(problem);
        if (!check.Clean)
        {
            await errors.WriteLineAsync($"{check.Problems.Count} problem(s); nothing imported");
            return 1;
        }
        var c = check.Course;
        await output.WriteLineAsync($"clean: {c.Classes.Count} classes, {c.Coursewares.Count} coursewares, {c.Coursewares.Sum(w => w.Exercises.Count)} exercises");
        // Check ends before WithStoreAsync, so it neither opens nor migrates a database.
        if (verb == "check") return 0;

        return await WithStoreAsync(settings, errors, async db =>
        {
            CourseImport.Outcome done;
            try
            {
                // The media object that served the check is passed on, so paths it has already
                // judged are answered from its cache.
                done = await CourseImport.RunAsync(db, c, media, Media.MediaStores.Open(settings, db), line => output.WriteLine("import: " + line), ct);
            }
            catch (CourseConflictException conflict)
            {
                // Caught here because WithStoreAsync's filter does not list this exception: it
                // would pass through there instead of giving exit code 1.
                foreach (var problem in conflict.Problems) await output.WriteLineAsync(problem);
                await errors.WriteLineAsync($"{conflict.Problems.Count} problem(s); nothing imported");
                return 1;
            }
            await output.WriteLineAsync($"imported into {db.Path}: {done.Classes} classes, {done.Lessons} lessons, {done.Exercises} exercises, " +
                                        $"{done.MediaCopied} media files stored, {done.LessonsHidden} lessons hidden; restart the service to serve them");
            return 0;
        });
    }

    private static Task<int> ExportAsync(ServiceSettings settings, string folder, TextWriter output, TextWriter errors, CancellationToken ct) =>
        WithStoreAsync(settings, errors, async db =>
        {
            // Existence is tested first because enumerating a missing folder throws. One file or
            // subfolder of any name is enough to refuse, so an export never mixes with older
            // content.
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
            {
                await errors.WriteLineAsync($"{folder}: (folder): is not empty; export writes into a new or empty folder");
                return 1;
            }
            // RunAsync copies the media out and returns a course whose paths name those copies, so
            // the writer has to get this result and run after it.
            var course = await CourseExport.RunAsync(db, folder, Media.MediaStores.Open(settings, db), ct);
            CourseWriter.Write(folder, course);
            await output.WriteLineAsync($"exported {course.Classes.Count} classes and {course.Coursewares.Count} coursewares to {folder}");
            return 0;
        });

    private static async Task<int> WithStoreAsync(ServiceSettings settings, TextWriter errors, Func<Database, Task<int>> work)
    {
        // Declared outside the try so that the catch can name the store and the finally can
        // release it. It is still null when Create itself throws, and the message then names the
        // data folder instead.
        Database? db = null;
        try
        {
            db = Database.Create(settings, ServiceHost.SqliteFile(settings));
            await db.MigrateAsync();
            return await work(db);
        }
        catch (Exception e) when (e is StoreStartException or System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            await errors.WriteLineAsync($"{db?.Path ?? settings.DataDir}: {e.Message}");
            return 3;
        }
        finally
        {
            db?.ReleasePool();
        }
    }

    /// <summary>The service's settings from the command line and the environment, as the service reads them.</summary>
    public static ServiceSettings Settings(string[] args)
    {
        // Later sources win, so an option on the command line overrides an environment variable of
        // the same name.
        var config = new ConfigurationBuilder().AddEnvironmentVariables().AddCommandLine(args).Build();
        var environment = config["environment"] ?? Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT")
                          ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? "Production";
        // The key data-dir beats DataDir whichever source each comes from. A relative value is
        // resolved against the current directory.
        var dataDir = Path.GetFullPath(config["data-dir"] ?? config["DataDir"] ?? Path.Combine(Environment.CurrentDirectory, "lanqi-data"));
        Directory.CreateDirectory(dataDir);
        return ServiceSettings.From(config, environment, dataDir, ServiceHost.MediaRoot);
    }
}
