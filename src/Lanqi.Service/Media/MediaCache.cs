namespace Lanqi.Service.Media;

/// <summary>
/// The contents of recently served items of one instance, by content hash (so an entry is never
/// stale: other bytes have another hash), bounded in bytes: the least recently used go first, and
/// an item larger than an eighth of the bound is not kept at all.
/// </summary>
internal sealed class MediaCache(long maxBytes)
{
    private readonly Dictionary<string, LinkedListNode<(string Hash, byte[] Content)>> entries = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Hash, byte[] Content)> order = new();
    private readonly Lock gate = new();
    private long bytes;

    public long MaxBytes => maxBytes;

    public long Bytes { get { lock (gate) return bytes; } }

    public byte[]? Get(string hash)
    {
        lock (gate)
        {
            if (!entries.TryGetValue(hash, out var node)) return null;
            order.Remove(node);
            order.AddFirst(node);
            return node.Value.Content;
        }
    }

    public void Add(string hash, byte[] content)
    {
        if (content.LongLength > maxBytes / 8) return;
        lock (gate)
        {
            if (entries.ContainsKey(hash)) return;
            entries[hash] = order.AddFirst((hash, content));
            bytes += content.LongLength;
            while (bytes > maxBytes && order.Last is { } last)
            {
                order.RemoveLast();
                entries.Remove(last.Value.Hash);
                bytes -= last.Value.Content.LongLength;
            }
        }
    }
}
