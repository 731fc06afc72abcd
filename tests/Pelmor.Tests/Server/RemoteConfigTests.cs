using System.Net.Http.Json;
using Pelmor.Protocol;
using Pelmor.Server.Backend;

namespace Pelmor.Tests.Server;

/// <summary>Where a node's remote configuration comes from once several nodes share a database.</summary>
public class RemoteConfigTests
{
    private static async Task<IReadOnlyDictionary<string, string>> ServedAsync(TestServer server)
    {
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var answer = await http.GetFromJsonAsync<RemoteConfigResponse>("v1/config", WireJson.Options);
        return answer!.Values;
    }

    private static string NewDataDir(string fileText)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmor-server-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, RemoteConfigSource.FileName), fileText);
        return dir;
    }

    [PostgresFact]
    public async Task ClusterNodesServeTheSharedTableAndAFileOnlySeedsItWhenEmpty()
    {
        // The first node of a new cluster brings the values its operator kept in a file.
        await using var first = await TestServer.StartAsync("postgres", dataDir: NewDataDir("{ \"match_time\": 60, \"ai_easy\": 250, \"not_a_key\": 1 }"));
        Assert.Contains(first.Log.Lines, l => l.Contains("remote config table seeded from file=remote-config.json keys=2"));
        Assert.Equal(new Dictionary<string, string> { ["match_time"] = "60", ["ai_easy"] = "250" }, await ServedAsync(first));

        // From then on the table is what counts: an edit of the table shows, an edit of the file does not.
        await first.Server.Store.SetRemoteConfigAsync("ai_easy", "275");
        File.WriteAllText(Path.Combine(first.DataDir, RemoteConfigSource.FileName), "{ \"match_time\": 45, \"ai_hard\": 400 }");
        File.SetLastWriteTimeUtc(Path.Combine(first.DataDir, RemoteConfigSource.FileName), DateTime.UtcNow.AddMinutes(1));
        var expected = new Dictionary<string, string> { ["match_time"] = "60", ["ai_easy"] = "275" };
        Assert.Equal(expected, await ServedAsync(first));

        // A node joining with a file of its own serves the same values and says its file was not read.
        await using var second = await TestServer.StartAsync("postgres", dataDir: NewDataDir("{ \"match_time\": 30, \"ai_normal\": 300 }"), sameDatabaseAs: first);
        Assert.Contains(second.Log.Lines, l => l.Contains("remote config file=remote-config.json not read: the nodes of a cluster serve the remote_config table"));
        Assert.Equal(expected, await ServedAsync(second));
    }
}
