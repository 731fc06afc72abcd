namespace Pelmor.Platform.Net;

public delegate void MatchListCallback(bool success, string extendedInfo, IReadOnlyList<MatchInfoSnapshot> matches);
public delegate void MatchInfoCallback(bool success, string extendedInfo, MatchInfo? matchInfo);
public delegate void BasicMatchCallback(bool success, string extendedInfo);

/// <summary>A matchmaker call in flight; cancelling it drops its answer.</summary>
public sealed class MatchmakerRequest
{
    private readonly CancellationTokenSource _cancel = new();
    private int _state; // 0 pending, 1 done, 2 cancelled

    public bool IsDone => Volatile.Read(ref _state) == 1;
    public bool IsCancelled => Volatile.Read(ref _state) == 2;
    internal CancellationToken Token => _cancel.Token;

    public void Cancel()
    {
        if (Interlocked.CompareExchange(ref _state, 2, 0) == 0) _cancel.Cancel();
    }

    /// <summary>Marks the request answered; false when it was cancelled first (the answer is then dropped).</summary>
    internal bool TryComplete() => Interlocked.CompareExchange(ref _state, 1, 0) == 0;
}

/// <summary>
/// The matchmaking service: list, create, join, unlist and destroy matches and drop a node's
/// connection. Every answer comes through its callback on the main thread with a success flag and
/// an information text; the domain keeps separate game versions apart.
/// </summary>
public interface IMatchmaker
{
    /// <summary>The service's base address ("http://host:port").</summary>
    string BaseUri { get; set; }

    MatchmakerRequest ListMatches(int page, int pageSize, string nameFilter, bool filterOutPrivate, int skill, int domain, MatchListCallback callback);

    MatchmakerRequest CreateMatch(string name, uint size, bool advertise, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback);

    MatchmakerRequest JoinMatch(ulong networkId, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback);

    MatchmakerRequest SetMatchAttributes(ulong networkId, bool isListed, int domain, BasicMatchCallback callback);

    MatchmakerRequest DestroyMatch(ulong networkId, int domain, BasicMatchCallback callback);

    MatchmakerRequest DropConnection(ulong networkId, ushort nodeId, int domain, BasicMatchCallback callback);
}
