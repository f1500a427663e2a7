using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// At most <see cref="ServiceSettings.MaxConnectionsPerClient"/> open connections per client
/// address; a connection over it is closed at once. The server-wide limit
/// alone lets one address that opens (and reopens) hundreds of idle connections hold every slot, so
/// that no other client gets in. An IPv6 client is counted by its /64 network, which one host
/// usually holds whole.
/// </summary>
internal sealed class ClientConnectionLimit(int perClient)
{
    private readonly ConcurrentDictionary<IPAddress, int> open = new();

    /// <summary>Addresses that hold a connection now (tests read it).</summary>
    public int Clients => open.Count;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (perClient <= 0 || Key(connection.RemoteEndPoint) is not { } client)
        {
            await next(connection);
            return;
        }
        // Over the cap the connection ends here, before a byte is read: the server closes it as it
        // closes any finished connection.
        if (!TryEnter(client)) return;
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(client);
        }
    };

    internal static IPAddress? Key(EndPoint? endPoint)
    {
        if (endPoint is not IPEndPoint { Address: var address }) return null;
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    private bool TryEnter(IPAddress client)
    {
        while (true)
        {
            if (open.TryGetValue(client, out var count))
            {
                if (count >= perClient) return false;
                if (open.TryUpdate(client, count + 1, count)) return true;
            }
            else if (open.TryAdd(client, 1)) return true;
        }
    }

    private void Leave(IPAddress client)
    {
        while (open.TryGetValue(client, out var count))
        {
            if (count <= 1 ? open.TryRemove(new KeyValuePair<IPAddress, int>(client, count)) : open.TryUpdate(client, count - 1, count))
                return;
        }
    }
}
