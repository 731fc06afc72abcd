using System.Net;
using System.Net.Sockets;

namespace Pelmor.Server.Hosting;

/// <summary>
/// The relay address players are sent to must be one they can reach: an IPv4 address (the relay
/// listens on IPv4 only) or a name that resolves to one, and not a loopback address the relay
/// alone could answer when it listens on loopback only for another one. Checked at start, so a
/// wrong setting stops the server instead of turning every search into a computer match.
/// </summary>
public static class RelayAddressCheck
{
    private static readonly TimeSpan ResolveTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Throws <see cref="ServerOptionsException"/> naming the first option that cannot be used.</summary>
    public static async Task EnsureUsableAsync(ServerOptions options)
    {
        if (!IPAddress.TryParse(options.BindAddress, out var bind) || bind.AddressFamily != AddressFamily.InterNetwork)
            throw new ServerOptionsException($"--bind \"{options.BindAddress}\" cannot be used: it must be an IPv4 address");
        var given = options.PublicRelayAddress.Trim();
        if (given.Length == 0) return;

        string Refuse(string why) => $"--public-relay-address \"{given}\" cannot be used: {why}";
        IPAddress[] addresses;
        if (IPAddress.TryParse(given, out var literal))
        {
            if (literal.AddressFamily != AddressFamily.InterNetwork) throw new ServerOptionsException(Refuse("the relay listens on IPv4 only"));
            addresses = [literal];
        }
        else
        {
            if (Uri.CheckHostName(given) != UriHostNameType.Dns) throw new ServerOptionsException(Refuse("it is neither an IPv4 address nor a host name"));
            using var timeout = new CancellationTokenSource(ResolveTimeout);
            try
            {
                addresses = (await Dns.GetHostAddressesAsync(given, AddressFamily.InterNetwork, timeout.Token)).ToArray();
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                throw new ServerOptionsException(Refuse("the name does not resolve to an IPv4 address here"));
            }
            if (addresses.Length == 0) throw new ServerOptionsException(Refuse("the name does not resolve to an IPv4 address here"));
        }

        if (addresses.All(a => a.Equals(IPAddress.Any) || a.Equals(IPAddress.Broadcast) || IsMulticast(a)))
            throw new ServerOptionsException(Refuse("it is not the address of a host"));
        if (IPAddress.IsLoopback(bind) && !addresses.Any(IPAddress.IsLoopback))
            throw new ServerOptionsException(Refuse($"the relay listens on {options.BindAddress} only, which players elsewhere cannot reach (set --bind)"));
    }

    private static bool IsMulticast(IPAddress a) => a.GetAddressBytes()[0] is >= 224 and <= 239;
}
