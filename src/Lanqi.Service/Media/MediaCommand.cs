using Lanqi.Service.Infrastructure;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lanqi.Service.Media;

/// <summary>
/// <c>Lanqi.Service media move --to database|folder [settings]</c>: moves the written media (head
/// pictures, course media) of one kind of media store into the other, for a deployment that
/// changes <c>Media:Store</c>. Each item is copied, checked by its hash in the target and only then
/// removed from the source, so an interrupted move loses nothing and can simply run again. The
/// packaged media are not moved: the folder kind serves them from the package, the database kind
/// puts them in at start. Run it while no instance is writing media.
/// </summary>
internal static class MediaCommand
{
    public const string Usage = "usage: Lanqi.Service media move --to database|folder [--data-dir DIR] [--Store:Kind=... --Store:ConnectionString=... --Media:UploadDir=...]";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken ct = default)
    {
        if (args.Length == 0 || args[0] != "move")
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }
        var config = new ConfigurationBuilder().AddEnvironmentVariables().AddCommandLine(args[1..]).Build();
        var to = config["to"]?.Trim().ToLowerInvariant();
        if (to is not ("database" or "folder"))
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }
        var dataDir = Path.GetFullPath(config["data-dir"] ?? config["DataDir"] ?? Path.Combine(Environment.CurrentDirectory, "lanqi-data"));
        Database? db = null;
        try
        {
            var settings = ServiceSettings.From(config, "Production", dataDir, ServiceHost.MediaRoot);
            db = Database.Create(settings, ServiceHost.SqliteFile(settings));
            await db.MigrateAsync(ct);
            using var folder = new FolderMediaStore(settings, NullLogger<FolderMediaStore>.Instance);
            var database = new DatabaseMediaStore(db, TimeProvider.System);
            var (from, into) = to == "database" ? ((IMediaStore)folder, (IMediaStore)database) : (database, folder);
            var moved = await MoveAsync(from, into, ct);
            await output.WriteLineAsync($"moved {moved} media item(s) from the {Name(from)} into the {Name(into)}");
            return 0;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            await error.WriteLineAsync("Lanqi.Service: media not moved: " + string.Join(' ', e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            return 1;
        }
        finally
        {
            db?.ReleasePool();
        }
    }

    private static string Name(IMediaStore store) => store.Kind == MediaStoreKind.Folder ? "media folder" : "database media store";

    /// <summary>Moves every written item of <paramref name="from"/> into <paramref name="into"/>; how many.</summary>
    public static async Task<int> MoveAsync(IMediaStore from, IMediaStore into, CancellationToken ct)
    {
        var moved = 0;
        foreach (var prefix in new[] { MediaNames.HeadPictures, MediaNames.Course })
        {
            foreach (var path in await from.PathsAsync(prefix, ct))
            {
                if (await from.FindAsync(path, ct) is not { } entry || await from.ReadAsync(path, entry, ct) is not { } content) continue;
                await into.PutAsync(path, content, entry.ContentType, ct);
                if ((await into.FindAsync(path, ct))?.Hash != entry.Hash)
                    throw new IOException($"{path} was not stored intact in the target; the source keeps it");
                await from.RemoveAsync(path, ct);
                moved++;
            }
        }
        return moved;
    }
}
