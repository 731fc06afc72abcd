/*
 * Remembers in memory where a user took seats; on each new seat it calls ReleaseFor on the other
 * matches and forgets those where the user holds none.
 */
namespace Pelmor.Server.Cluster;

public sealed class PlayerGrain : Grain, IPlayerGrain
{
    private readonly HashSet<ulong> _matches = new();

    public async Task Took(ulong networkId, bool endListed)
    {
        var uid = this.GetPrimaryKeyString();
        foreach (var other in _matches.Where(id => id != networkId).ToList())
        {
            var stillHeld = await GrainFactory.GetGrain<IMatchGrain>((long)other).ReleaseFor(uid, endListed);
            if (!stillHeld) _matches.Remove(other);
        }
        _matches.Add(networkId);
    }
}
