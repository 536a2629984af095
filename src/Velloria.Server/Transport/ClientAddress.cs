using System.Net;
using System.Net.Sockets;

namespace Velloria.Server.Transport;

/// <summary>
/// The address a request came from, as the key of per-address budgets: an IPv4 address as it is,
/// an IPv6 address by its /64 network (one subscriber usually holds a whole /64, so single
/// addresses would cost an abuser nothing). IPv4 mapped into IPv6 counts as IPv4.
/// </summary>
internal static class ClientAddress
{
    public const string Unknown = "unknown";

    public static string Of(HttpContext context) => Key(context.Connection.RemoteIpAddress);

    public static string Key(IPAddress? address)
    {
        if (address is null)
            return Unknown;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }
}
