namespace Pelmor.Server.Hosting;

/// <summary>
/// Everything an operator can set, from the "Pelmor" section of appsettings.json, environment
/// variables (Pelmor__HttpPort=…) or the command line (--http-port 0 …). Port 0 takes a free port.
/// </summary>
public sealed class ServerOptions
{
    public const string Section = "Pelmor";

    /// <summary>Address both listeners bind to; loopback unless an operator opens it up.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";
    public int HttpPort { get; set; } = 24380;
    public int RelayPort { get; set; } = 24381;

    /// <summary>Relay address handed to players in match records; the bind address when empty.</summary>
    public string PublicRelayAddress { get; set; } = "";
    /// <summary>Base address of this server as players reach it (picture links); taken from the request when empty.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Folder of the SQLite file and the operator's remote-config.json.</summary>
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>When set, records and events live in PostgreSQL instead of SQLite.</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>
    /// When set, the server is the companion of the games started beside it (scripts/play.sh): it
    /// stops once no lease in this folder names a running game.
    /// </summary>
    public string CompanionDir { get; set; } = "";

    /// <summary>Whether the account provider refuses plain http (set it when the server is reached over https).</summary>
    public bool RequireHttps { get; set; }

    public int MaxBodyBytes { get; set; } = 64 * 1024;
    public int MaxRecordBytes { get; set; } = 16 * 1024;
    /// <summary>A request body slower than this (after the grace) is cut off with 408.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 240;
    public int SlowBodyGraceSeconds { get; set; } = 5;
    public int RequestHeadersTimeoutSeconds { get; set; } = 10;

    /// <summary>LiteNetLib managers of the relay, each on its own thread and port (RelayPort, RelayPort + 1, …).</summary>
    public int RelayShards { get; set; } = DefaultRelayShards();

    /// <summary>
    /// Each relay shard on one thread of its own (LiteNetLib's manual mode) that wakes once an update
    /// period, reads what arrived and sends; false runs the library's own receive and update threads,
    /// which wake for every datagram and cost more CPU per match for the same latency.
    /// </summary>
    public bool RelayOneThread { get; set; } = true;

    /// <summary>
    /// TCP port of this node in the Orleans cluster; 0 (the default) takes a free one, so servers
    /// started side by side never collide. A first node that others join by --cluster-primary names its port.
    /// </summary>
    public int SiloPort { get; set; }
    /// <summary>Nodes with the same cluster id (and database) form one cluster.</summary>
    public string ClusterId { get; set; } = "pelmor";
    /// <summary>Without PostgreSQL: the silo endpoint (address:port) of the first node, for further nodes to join it.</summary>
    public string ClusterPrimary { get; set; } = "";

    /// <summary>
    /// Base64 key (at least 32 bytes) that signs access tokens; the same on every node. The built-in
    /// value in appsettings.json serves one node on loopback; a cluster sets its own.
    /// </summary>
    public string TokenKey { get; set; } = "";
    /// <summary>During a key rotation: the key before <see cref="TokenKey"/>, still accepted.</summary>
    public string PreviousTokenKey { get; set; } = "";

    /// <summary>
    /// RSA private key (PEM, or base64 of PKCS#8) that signs the account provider's tokens, and the
    /// base64 256-bit key that encrypts them; the same on every node. When unset, one node makes its
    /// own in the data folder and a cluster makes one pair in the database it shares.
    /// </summary>
    public string AccountSigningKey { get; set; } = "";
    public string AccountEncryptionKey { get; set; } = "";
    /// <summary>During a rotation: the keys before these, still accepted.</summary>
    public string PreviousAccountSigningKey { get; set; } = "";
    public string PreviousAccountEncryptionKey { get; set; } = "";

    /// <summary>
    /// Another OpenID provider the game signs players in with (the game's PELMOR_OIDC_ISSUER): its
    /// identity tokens, checked against its published keys, make shares too. Empty: only our own accounts.
    /// </summary>
    public string ExternalOidcIssuer { get; set; } = "";
    /// <summary>The game's client id at that provider: the audience its identity tokens must name.</summary>
    public string ExternalOidcClientId { get; set; } = "pelmor-desktop";

    /// <summary>A host that got a token but never reached the relay is dropped after this long (and its token expires).</summary>
    public int RelayJoinTimeoutSeconds { get; set; } = 30;
    /// <summary>
    /// A joined seat is held this long for its player to reach the relay, then the match is open
    /// again; a player's own search gives up on the connection after 6 s.
    /// </summary>
    public int SeatReservationSeconds { get; set; } = 6;
    public int RelayDisconnectTimeoutMs { get; set; } = 7000;

    /// <summary>Refused calls and relay connection requests are counted and written as one line per this period.</summary>
    public int RefusalReportSeconds { get; set; } = 60;

    /// <summary>Requests each client address may make per window, by kind (Pelmor__RateLimits__SignIn__Permits=…).</summary>
    public RateLimitsOptions RateLimits { get; set; } = new();

    public static readonly Dictionary<string, string> CommandLineSwitches = new()
    {
        ["--bind"] = Section + ":BindAddress",
        ["--http-port"] = Section + ":HttpPort",
        ["--relay-port"] = Section + ":RelayPort",
        ["--public-relay-address"] = Section + ":PublicRelayAddress",
        ["--public-base-url"] = Section + ":PublicBaseUrl",
        ["--data-dir"] = Section + ":DataDir",
        ["--postgres"] = Section + ":PostgresConnection",
        ["--max-body-bytes"] = Section + ":MaxBodyBytes",
        ["--relay-shards"] = Section + ":RelayShards",
        ["--relay-one-thread"] = Section + ":RelayOneThread",
        ["--silo-port"] = Section + ":SiloPort",
        ["--cluster-id"] = Section + ":ClusterId",
        ["--cluster-primary"] = Section + ":ClusterPrimary",
        ["--companion-dir"] = Section + ":CompanionDir",
    };

    /// <summary>$XDG_DATA_HOME/pelmor-server, by default ~/.local/share/pelmor-server.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "pelmor-server");
    }

    /// <summary>Half the cores, at most 4: the rest stay for the matchmaker, the cluster and the backend.</summary>
    public static int DefaultRelayShards() => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    public bool Clustered => !string.IsNullOrWhiteSpace(PostgresConnection);

    public string RelayAddressForPlayers => string.IsNullOrWhiteSpace(PublicRelayAddress) ? BindAddress : PublicRelayAddress;
}
