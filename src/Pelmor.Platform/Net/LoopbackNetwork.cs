using System.Diagnostics;
using System.Globalization;

namespace Pelmor.Platform.Net;

/// <summary>
/// An in-memory matchmaker and relay shared by <see cref="LoopbackMatchmaker"/> and
/// <see cref="LoopbackTransport"/>s: tests run two devices in one process with no sockets. The
/// same rules hold as on the real server: a member gets in only with its token, and bytes go only
/// to the other member of its match. Time is the network's <see cref="Clock"/>: the wall clock
/// unless a test steps a simulated one, so that delays, time-outs and stamps follow its frames.
/// </summary>
public sealed class LoopbackNetwork
{
    public const string RelayAddress = "127.0.0.1";
    public const int RelayPort = 1;

    internal sealed class Member(ushort nodeId, string token)
    {
        public readonly ushort NodeId = nodeId;
        public readonly string Token = token;
        public LoopbackTransport? Transport;
    }

    internal sealed class Match(ulong id, string name, int size, bool listed, bool isPrivate, int skill, int domain)
    {
        public readonly ulong Id = id;
        public readonly string Name = name;
        public readonly int Size = size;
        public bool Listed = listed;
        public readonly bool IsPrivate = isPrivate;
        public readonly int Skill = skill;
        public readonly int Domain = domain;
        public ushort NextNode = 1;
        public ushort HostNode;
        public readonly List<Member> Members = new();
    }

    private readonly Dictionary<ulong, Match> _matches = new();
    private readonly Random _random;
    private ulong _nextId = 1000;
    private long? _relayDownSince;

    public LoopbackNetwork(int seed = 1) { _random = new Random(seed); }

    /// <summary>Round trip the transports report, in ms.</summary>
    public int RoundTripMs { get; set; } = 20;

    /// <summary>What a ping to the relay measures; negative makes pings fail.</summary>
    public int PingMs { get; set; } = 20;

    public int MatchCount { get { lock (_matches) return _matches.Count; } }

    /// <summary>The network's time in ms; a test may set a simulated clock that it steps itself.</summary>
    public Func<long> Clock { get; set; } = WallClock();

    internal long NowMs => Clock();
    internal int Now => (int)(NowMs & 0x7FFF_FFFF);

    private static Func<long> WallClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.ElapsedMilliseconds;
    }

    /// <summary>The server is gone: the relay forwards nothing and the matchmaker answers every call with a failure.</summary>
    public bool IsRelayDown => _relayDownSince != null;
    internal long? RelayDownSinceMs => _relayDownSince;

    /// <summary>The server stops: every member is told that the relay is going away, over its own line.</summary>
    public void StopRelay()
    {
        foreach (var member in GoDown()) member.RelayClosed(matchEnded: false);
    }

    /// <summary>The server dies without a word: links fall silent and time out on their own.</summary>
    public void KillRelay() => GoDown();

    private List<LoopbackTransport> GoDown()
    {
        lock (_matches)
        {
            var members = _matches.Values.SelectMany(m => m.Members).Select(x => x.Transport).OfType<LoopbackTransport>().ToList();
            _matches.Clear();
            _relayDownSince = NowMs;
            return members;
        }
    }

    internal (Match, Member) Create(string name, int size, bool advertise, bool isPrivate, int skill, int domain)
    {
        lock (_matches)
        {
            var m = new Match(++_nextId, name, size, advertise, isPrivate, skill, domain);
            _matches[m.Id] = m;
            var host = AddMember(m);
            m.HostNode = host.NodeId;
            return (m, host);
        }
    }

    internal Member? Join(ulong id, int domain, out string info)
    {
        lock (_matches)
        {
            info = "";
            if (!_matches.TryGetValue(id, out var m) || m.Domain != domain) { info = "no such match"; return null; }
            if (m.Members.Count >= m.Size) { info = "the match is full"; return null; }
            return AddMember(m);
        }
    }

    private Member AddMember(Match m)
    {
        var token = _random.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
        var member = new Member(m.NextNode++, token);
        m.Members.Add(member);
        return member;
    }

    internal List<MatchInfoSnapshot> List(int page, int pageSize, int skill, int domain, bool filterOutPrivate)
    {
        lock (_matches)
            return _matches.Values.Where(m => m.Listed && m.Domain == domain && m.Members.Count < m.Size && (!filterOutPrivate || !m.IsPrivate))
                .OrderBy(m => Math.Abs(m.Skill - skill)).ThenBy(m => m.Id)
                .Skip(page * pageSize).Take(pageSize)
                .Select(m => new MatchInfoSnapshot(m.Id, m.Name, m.Members.Count, m.Size, m.IsPrivate, m.Skill, m.HostNode)).ToList();
    }

    internal bool SetListed(ulong id, bool listed)
    {
        lock (_matches)
        {
            if (!_matches.TryGetValue(id, out var m)) return false;
            m.Listed = listed;
            return true;
        }
    }

    internal bool Destroy(ulong id)
    {
        List<Member> gone;
        lock (_matches)
        {
            if (!_matches.Remove(id, out var m)) return false;
            gone = m.Members.ToList();
            m.Members.Clear();
        }
        foreach (var member in gone) member.Transport?.RelayClosed(matchEnded: true);
        return true;
    }

    internal bool Drop(ulong id, ushort nodeId)
    {
        Member? member;
        lock (_matches)
        {
            if (!_matches.TryGetValue(id, out var m)) return false;
            member = m.Members.FirstOrDefault(x => x.NodeId == nodeId);
            if (member == null) return false;
            Leave(m, member);
        }
        member.Transport?.RelayClosed(matchEnded: true);
        return true;
    }

    /// <summary>Admits a transport with its token; pairs it with the other member when both are in.</summary>
    internal NetworkError Connect(LoopbackTransport transport, ulong id, ushort nodeId, string? token)
    {
        lock (_matches)
        {
            if (IsRelayDown) return NetworkError.Timeout;
            if (!_matches.TryGetValue(id, out var m)) return NetworkError.WrongHost;
            var member = m.Members.FirstOrDefault(x => x.NodeId == nodeId);
            if (member == null || token != member.Token) return NetworkError.WrongConnection;
            if (member.Transport != null) return NetworkError.NoResources;
            member.Transport = transport;
            transport.RelayJoined();
            var other = m.Members.FirstOrDefault(x => x != member && x.Transport != null);
            if (other != null)
            {
                transport.PartnerJoined(other.Transport!);
                other.Transport!.PartnerJoined(transport);
            }
            return NetworkError.Ok;
        }
    }

    internal void Disconnect(LoopbackTransport transport)
    {
        lock (_matches)
        {
            foreach (var m in _matches.Values.ToList())
            {
                var member = m.Members.FirstOrDefault(x => x.Transport == transport);
                if (member != null) Leave(m, member);
            }
        }
    }

    private void Leave(Match m, Member member)
    {
        m.Members.Remove(member);
        foreach (var other in m.Members) other.Transport?.PartnerLeft(member.Transport);
        member.Transport = null;
        if (m.Members.Count == 0) _matches.Remove(m.Id);
    }
}
