/*
 * Keeps one domain's open matches in memory, stamped with the time of their last Put. Match grains
 * put and remove entries; List first drops those that were not refreshed in time, then filters,
 * sorts and pages the rest.
 */
namespace Pelmor.Server.Cluster;

public sealed class MatchListGrain : Grain, IMatchListGrain
{
    /// <summary>An entry not refreshed for this long is dropped (its match grain refreshes every <see cref="MatchGrain.RefreshPeriod"/>).</summary>
    public static readonly TimeSpan EntryLifetime = TimeSpan.FromSeconds(5);

    private readonly Dictionary<ulong, (ListedMatch Match, long At)> _listed = new();

    /// <summary>
    /// Milliseconds since system start, so changes to the wall clock do not age entries.
    /// </summary>
    private static long Now => Environment.TickCount64;

    public Task Put(ListedMatch match)
    {
        _listed[match.NetworkId] = (match, Now);
        return Task.CompletedTask;
    }

    public Task Remove(ulong networkId)
    {
        _listed.Remove(networkId);
        return Task.CompletedTask;
    }

    /// <summary>Listed matches of other users with room, closest skill first, then oldest first.</summary>
    public Task<ListedMatch[]> List(string uid, int page, int pageSize, int skill, bool filterOutPrivate, string? nameFilter)
    {
        var cutoff = Now - (long)EntryLifetime.TotalMilliseconds;
        // An entry put at 10000 is still listed at 15000 and dropped at 15001.
        foreach (var (id, e) in _listed.Where(p => p.Value.At < cutoff).ToList()) _listed.Remove(id);
        // Pages count from 0. The cast to long keeps the skill difference from overflowing; for
        // skill 1000, a match at 900 comes before one at 1200.
        var list = _listed.Values.Select(e => e.Match)
            .Where(m => m.CurrentSize < m.MaxSize && m.HostUid != uid)
            .Where(m => !filterOutPrivate || !m.IsPrivate)
            .Where(m => string.IsNullOrEmpty(nameFilter) || m.Name.Contains(nameFilter, StringComparison.Ordinal))
            .OrderBy(m => Math.Abs((long)m.Skill - skill)).ThenBy(m => m.CreatedAt)
            .Skip(page * pageSize).Take(pageSize)
            .ToArray();
        return Task.FromResult(list);
    }
}
