using System.Net;

namespace Velloria.Server.Traffic;

/// <summary>The addresses of the proxies whose X-Forwarded-For the server believes, from their ";"-separated list.</summary>
internal static class ProxyAddressList
{
    /// <summary>The addresses, or null with <paramref name="error"/> naming the first that is not one.</summary>
    public static IReadOnlyList<IPAddress>? Parse(string? list, out string? error)
    {
        error = null;
        var addresses = new List<IPAddress>();
        foreach (var text in (list ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(text, out var address))
            {
                error = $"--known-proxy: {text} is not an IP address.";
                return null;
            }
            addresses.Add(address);
        }
        return addresses;
    }
}
