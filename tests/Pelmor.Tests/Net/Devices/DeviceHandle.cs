/*
 * Forwards typed reads and calls to a device object held as dynamic, so tests get static types on
 * their side while members are bound by name at run time. A Device from another load context is a
 * different type from the one the test compiled against, so a cast to it would fail; dynamic
 * binding needs no shared type. The object may also be a ThreadBoundDevice, which runs the access
 * on the device's own thread while the caller waits.
 */
namespace Pelmor.Tests.Net.Devices;

/// <summary>The test's side of a <see cref="Device"/> in another load context: typed reads over a dynamic one.</summary>
public sealed class DeviceHandle(object device)
{
    /// <summary>
    /// The compiler checks no name used on this field: after a rename in the device, this class
    /// still builds and the access fails only when a test reaches it.
    /// </summary>
    private readonly dynamic _d = device;

    public void Frame() => _d.Frame();
    /// <summary>
    /// The value comes back untyped and is converted to the declared type at run time, so the two
    /// must stay implicitly convertible.
    /// </summary>
    public string MatchState => _d.MatchState;
    public bool InMatch => _d.InMatch;
    public bool IsServer => _d.IsServer;
    public bool IsSingleUser => _d.IsSingleUser;
    public bool ConnectionEstablished => _d.ConnectionEstablished;
    public string Screen => _d.Screen;
    public string RivalName => _d.RivalName;
    public int TeamAScore => _d.TeamAScore;
    public int TeamBScore => _d.TeamBScore;
    public int MyScore => _d.MyScore;
    public int RivalScore => _d.RivalScore;
    public float RemainingTime => _d.RemainingTime;
    public int ServerTime => _d.ServerTime;
    public double RealTime => _d.RealTime;
    public long OutgoingUserBytes => _d.OutgoingUserBytes;
    public long OutgoingFullBytes => _d.OutgoingFullBytes;
    public string ConnStat => _d.ConnStat;
    public bool LocalWarningShowing => _d.LocalWarningShowing;
    public bool RivalWarningShowing => _d.RivalWarningShowing;
    public int PingSamples => _d.PingSamples;
    public bool HasLog(string fragment) => _d.HasLog(fragment);
    public int CountLog(string fragment) => _d.CountLog(fragment);
    /// <summary>
    /// The default is filled in here and passed on explicitly, since ThreadBoundDevice finds a
    /// method by name and exact argument count.
    /// </summary>
    public string LogTail(int lines = 40) => _d.LogTail(lines);
    public bool IsSearching => _d.IsSearching;
    public bool HasMatchObject => _d.HasMatchObject;
    public int HostId => _d.HostId;
    public int ConnectionId => _d.ConnectionId;
    public bool HasMatchInfo => _d.HasMatchInfo;
    public string MatchmakerCalls => _d.MatchmakerCalls;
    public int LoopbackMatchCount => _d.LoopbackMatchCount;
    public string JoinedNetworkId => _d.JoinedNetworkId;
    public void SetMatchmaker(string knob, bool value) => _d.SetMatchmaker(knob, value);
    public string AddWaitingMatch(string name) => _d.AddWaitingMatch(name);
    public void ListLeftover(ulong networkId) => _d.ListLeftover(networkId);
    public void ShowLobby() => _d.ShowLobby();
    public void ShowOtherScreen() => _d.ShowOtherScreen();
    public void Search() => _d.Search();
    public void FinishMatch(bool destroy) => _d.FinishMatch(destroy);
    public void Rematch() => _d.Rematch();
    public void Disconnect(bool rivalLeft) => _d.Disconnect(rivalLeft);
    public void Leave() => _d.Leave();
    public void PullThePlug() => _d.PullThePlug();
}
