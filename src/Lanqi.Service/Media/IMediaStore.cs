namespace Lanqi.Service.Media;

/// <summary>Where the service keeps media (setting <c>Media:Store</c>).</summary>
internal enum MediaStoreKind { Folder, Database }

/// <summary>What the store knows of one item: its content hash (SHA-256, lower-case hex; also the
/// ETag), its content type, its size in bytes and when it was first stored (UTC).</summary>
internal sealed record MediaEntry(string Hash, string ContentType, long Size, DateTimeOffset Created);

/// <summary>
/// The one place media are written and read: uploaded head pictures, imported course media and,
/// in the database kind, the packaged demo media. Items are named by their media path as served
/// ("/upload/..."), and kept by content hash: a write of bytes already stored is stored once. The
/// folder kind keeps files (today's layout, the embedded default); the database kind keeps the
/// bytes in the store's <c>media_items</c> table, so every instance on one store serves every item
/// with no shared folder.
/// </summary>
internal interface IMediaStore
{
    MediaStoreKind Kind { get; }

    /// <summary>The item at <paramref name="path"/>, or null: a cheap look-up, no content read.</summary>
    Task<MediaEntry?> FindAsync(string path, CancellationToken ct);

    /// <summary>The content of an item found by <see cref="FindAsync"/>; null when it went meanwhile.</summary>
    Task<byte[]?> ReadAsync(string path, MediaEntry entry, CancellationToken ct);

    /// <summary>Stores <paramref name="content"/> at <paramref name="path"/> (replacing what was
    /// there); the same bytes again change nothing. Only paths the kind can write are taken
    /// (<see cref="MediaNames.IsWritable"/>); an item a path no longer names is removed.</summary>
    Task<MediaEntry> PutAsync(string path, ReadOnlyMemory<byte> content, string contentType, CancellationToken ct);

    /// <summary>Removes the item at <paramref name="path"/>; its bytes go with the last path naming them.</summary>
    Task<bool> RemoveAsync(string path, CancellationToken ct);

    /// <summary>The stored paths that begin with <paramref name="prefix"/> (one of the writable ones), in order.</summary>
    Task<IReadOnlyList<string>> PathsAsync(string prefix, CancellationToken ct);
}
