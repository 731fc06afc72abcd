/*
 * Checks which public relay addresses the server accepts, and how it behaves when it does not
 * accept one. The theory calls the address check directly with pairs of bind address and public
 * address. The other test starts the real server process with one bad address and looks at its
 * exit code, its output and the disk.
 */
using System.Diagnostics;
using Pelmor.Server.Hosting;

namespace Pelmor.Tests.Server;

public class RelayAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", "", null)]
    [InlineData("127.0.0.1", "localhost", null)]
    [InlineData("0.0.0.0", "203.0.113.7", null)]
    [InlineData("0.0.0.0", "localhost", null)]
    [InlineData("127.0.0.1", "0.0.0.0", "not the address of a host")]
    [InlineData("0.0.0.0", "224.0.0.1", "not the address of a host")]
    [InlineData("0.0.0.0", "255.255.255.255", "not the address of a host")]
    [InlineData("0.0.0.0", "::1", "IPv4 only")]
    [InlineData("0.0.0.0", "no-such-host.invalid", "does not resolve")]
    [InlineData("0.0.0.0", "relay example", "neither an IPv4 address nor a host name")]
    [InlineData("127.0.0.1", "203.0.113.7", "players elsewhere cannot reach")]
    [InlineData("::", "", "--bind")]
    public async Task ARelayAddressPlayersCannotUseIsRefused(string bind, string publicAddress, string? refusal)
    {
        var options = new ServerOptions { BindAddress = bind, PublicRelayAddress = publicAddress };
        if (refusal == null)
        {
            await RelayAddressCheck.EnsureUsableAsync(options);
            return;
        }
        var e = await Assert.ThrowsAsync<ServerOptionsException>(() => RelayAddressCheck.EnsureUsableAsync(options));
        Assert.Contains(refusal, e.Message);
        // The message has to fit the single stderr line that the process test expects.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task TheServerRefusesToStartWithOneLine()
    {
        // Only the path is made up here. The directory is not created, so its absence at the end
        // shows that the server refused before it touched the disk.
        var dataDir = Path.Combine(Path.GetTempPath(), "pelmor-server-test-" + Guid.NewGuid().ToString("N")[..12]);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pelmor.Server.dll"), "--http-port", "0", "--relay-port", "0",
                     "--data-dir", dataDir, "--public-relay-address", "0.0.0.0" })
            psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        // Both reads start before the wait, since a child blocked on a full pipe would not exit.
        var stdout = server.StandardOutput.ReadToEndAsync();
        var stderr = server.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await server.WaitForExitAsync(deadline.Token);
        }
        finally
        {
            // When the deadline passes, the wait throws, and this keeps the child from outliving
            // the test.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
        Assert.Equal(2, server.ExitCode);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Pelmor server: --public-relay-address \"0.0.0.0\" cannot be used", line);
        Assert.Empty(await stdout);
        Assert.False(Directory.Exists(dataDir));
    }
}
