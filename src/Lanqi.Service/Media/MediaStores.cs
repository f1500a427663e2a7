using Lanqi.Service.Infrastructure;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lanqi.Service.Media;

/// <summary>The media store the settings name (<c>Media:Store</c>), for the host and for commands
/// that run without one (the media move, a content import).</summary>
internal static class MediaStores
{
    public static IMediaStore Open(ServiceSettings settings, Database db, ILoggerFactory? logs = null) =>
        settings.MediaStore == MediaStoreKind.Database
            ? new DatabaseMediaStore(db, TimeProvider.System)
            : new FolderMediaStore(settings, (logs ?? NullLoggerFactory.Instance).CreateLogger<FolderMediaStore>());
}
