using Orleans.Concurrency;
namespace Pelmor.Server.Cluster;

/// <summary>
/// The listed matches of one request domain. Each listed match grain puts itself here and
/// refreshes its entry while it waits, so entries of a match whose node was lost fade out on
/// their own and a lost list fills again.
/// </summary>
public interface IMatchListGrain : IGrainWithIntegerKey
{
    [OneWay]
    Task Put(ListedMatch match);
    [OneWay]
    Task Remove(ulong networkId);
    Task<ListedMatch[]> List(string uid, int page, int pageSize, int skill, bool filterOutPrivate, string? nameFilter);
}
