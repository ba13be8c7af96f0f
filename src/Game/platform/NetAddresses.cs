using System.Net;
using System.Net.Sockets;

namespace Dashling.Net;

/// <summary>
/// Which addresses and host names belong to the public internet. Shared by the game, which fetches only such
/// addresses, and the score server, which stores only such avatar links (the server compiles this file too).
/// </summary>
public static class NetAddresses
{
    /// <summary>Whether <paramref name="a"/> is an address of the public internet.</summary>
    public static bool IsPublic(IPAddress a)
    {
        if (a.IsIPv4MappedToIPv6) a = a.MapToIPv4();
        if (a.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = a.GetAddressBytes();
            return !(b[0] is 0 or 10 or 127 || b[0] >= 224
                     || b[0] == 100 && b[1] >= 64 && b[1] < 128          // shared (carrier NAT)
                     || b[0] == 169 && b[1] == 254
                     || b[0] == 172 && b[1] >= 16 && b[1] < 32
                     || b[0] == 192 && b[1] == 168
                     || b[0] == 192 && b[1] == 0 && b[2] == 0
                     || b[0] == 198 && b[1] is 18 or 19);
        }
        if (a.AddressFamily != AddressFamily.InterNetworkV6) return false;
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.IPv6None) || a.IsIPv6LinkLocal || a.IsIPv6SiteLocal || a.IsIPv6Multicast
            || a.IsIPv6UniqueLocal) return false;
        var v6 = a.GetAddressBytes();
        // NAT64 carries an IPv4 address in its last four bytes
        if (v6[0] == 0 && v6[1] == 0x64 && v6[2] == 0xff && v6[3] == 0x9b)
            return IsPublic(new IPAddress(v6.AsSpan(12, 4)));
        return true;
    }

    /// <summary>Names that always mean this machine or the local network.</summary>
    public static bool IsLocalName(string host)
    {
        var h = host.TrimEnd('.').ToLowerInvariant();
        return h is "localhost" || h.EndsWith(".localhost", StringComparison.Ordinal) || h.EndsWith(".local", StringComparison.Ordinal)
               || h.EndsWith(".internal", StringComparison.Ordinal) || h.EndsWith(".lan", StringComparison.Ordinal)
               || h.EndsWith(".home.arpa", StringComparison.Ordinal);
    }
}
