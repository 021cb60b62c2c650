using System.Net;
using System.Net.Sockets;

namespace Islefall.AccountService.Api;

/// <summary>The key a client's address is counted under for lockouts and rate limits.</summary>
internal static class ClientAddress
{
    private const string Unknown = "unknown";
    private const int Ipv6PrefixBytes = 8;

    /// <summary>
    /// The connection's own address (forwarded-for headers are client-controlled and not trusted). An IPv6
    /// client is counted by its /64, since one host is commonly handed a whole /64 to pick addresses from.
    /// </summary>
    public static string Of(HttpContext context) => KeyOf(context.Connection.RemoteIpAddress);

    /// <summary>The key of <paramref name="address"/>.</summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address == null)
            return Unknown;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, Ipv6PrefixBytes, bytes.Length - Ipv6PrefixBytes);
        return new IPAddress(bytes) + "/64";
    }
}
