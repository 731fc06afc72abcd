using System.Text.Json;
using System.Text.Json.Serialization;
using Pelmor.Game.AI;

namespace Pelmor.Game.Match;

/// <summary>One side of a recorded match: its team record, AI settings and who played it.</summary>
public sealed class RecordedSide
{
    public TeamInfoData info { get; set; } = new();
    public AISettings ai { get; set; } = new();
    /// <summary>This device's own side.</summary>
    public bool isMyTeam { get; set; }
    /// <summary>The computer played it (the rival offline; both sides in the simulator).</summary>
    public bool isAITeam { get; set; }
}

/// <summary>A touch as the match took it in, at its step.</summary>
public sealed record RecordedInput(int step, MatchInputKind kind, byte player, float x, float y, bool tap);

/// <summary>A command received from the rival device, at the step that applied it.</summary>
public sealed record RecordedCommand(int step, byte[] bytes);

/// <summary>How the match ended up: what a replay must reach again.</summary>
public sealed record RecordedEnd(int step, int scoreA, int scoreB, float remainingTime, MatchStateEnum state, uint hash);

/// <summary>
/// Everything needed to play a match again: the format and build it was written by, the match's
/// own random seed, the tunable values in force, both team records, and every touch and every
/// received command with the step it was applied at; and, to check a replay against, a hash of
/// the state at the start of every step and the end the match reached.
/// </summary>
public sealed class MatchRecording
{
    public const string FormatName = "pelmor-replay";
    public const int FormatVersion = 1;

    // Empty unless written by a recorder: a file without them is not a replay.
    public string format { get; set; } = "";
    public int version { get; set; }
    public string build { get; set; } = "";
    public int seed { get; set; }
    public Dictionary<string, string> tunables { get; set; } = new();
    public bool isServer { get; set; } = true;
    public bool isSingleUser { get; set; } = true;
    public bool tutorialPlayed { get; set; } = true;
    public RecordedSide teamA { get; set; } = new();
    public RecordedSide teamB { get; set; } = new();
    /// <summary>Readings of the shared network clock and the delays of received commands, in the order the match took them (online only).</summary>
    public List<int> clock { get; set; } = new();
    public List<RecordedInput> inputs { get; set; } = new();
    public List<RecordedCommand> received { get; set; } = new();
    public RecordedEnd? end { get; set; }
    /// <summary>The state hash at the start of step 1, 2, …, as little-endian 32-bit words in base 64.</summary>
    public string hashes
    {
        get
        {
            if (_pendingHashes != null)
            {
                _hashes = Encode(_pendingHashes);
                _pendingHashes = null;
            }
            return _hashes;
        }
        set
        {
            _hashes = value;
            _pendingHashes = null;
        }
    }

    private string _hashes = "";
    // The recorder's own list, turned into text only when someone reads or writes the file: the
    // simulator plays thousands of matches whose replays nobody keeps.
    private List<uint>? _pendingHashes;

    public RecordedSide mySide => teamA.isMyTeam ? teamA : teamB;
    public RecordedSide rivalSide => teamA.isMyTeam ? teamB : teamA;

    /// <summary>A new, empty recording of this format and build.</summary>
    public static MatchRecording create() => new() { format = FormatName, version = FormatVersion, build = ReplayStore.build };

    public string toJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>
    /// Reads a replay file's text. Anything that is not a replay of this format (damaged, cut
    /// short, another program's file, a newer version) throws <see cref="InvalidDataException"/>
    /// with one line that says what is wrong.
    /// </summary>
    public static MatchRecording fromJson(string text)
    {
        MatchRecording? r;
        try { r = JsonSerializer.Deserialize<MatchRecording>(text, JsonOptions); }
        catch (JsonException e) { throw new InvalidDataException("not a Pelmor replay (unreadable JSON at byte " + (e.BytePositionInLine ?? 0) + " of line " + ((e.LineNumber ?? 0) + 1) + ")"); }
        catch (NotSupportedException) { throw new InvalidDataException("not a Pelmor replay (unreadable JSON)"); }
        if (r == null || r.format != FormatName) throw new InvalidDataException("not a Pelmor replay (no \"" + FormatName + "\" format mark)");
        if (r.version != FormatVersion) throw new InvalidDataException("a replay of format version " + r.version + "; this build reads version " + FormatVersion);
        if (r.teamA?.info == null || r.teamB?.info == null || r.teamA.ai == null || r.teamB.ai == null || r.teamA.isMyTeam == r.teamB.isMyTeam)
            throw new InvalidDataException("a damaged replay (the two sides are not both there)");
        if (r.end == null) throw new InvalidDataException("a damaged replay (it has no end)");
        r.tunables ??= new();
        r.clock ??= new();
        r.inputs ??= new();
        r.received ??= new();
        var last = 0;
        foreach (var i in r.inputs)
        {
            if (i == null || i.step < last || !Enum.IsDefined(i.kind) || !float.IsFinite(i.x) || !float.IsFinite(i.y))
                throw new InvalidDataException("a damaged replay (a touch out of order or out of range)");
            last = i.step;
        }
        last = 0;
        foreach (var c in r.received)
        {
            if (c?.bytes == null || c.step < last) throw new InvalidDataException("a damaged replay (a received command out of order)");
            last = c.step;
        }
        try { r.stepHashes(); }
        catch (FormatException) { throw new InvalidDataException("a damaged replay (its step hashes are not base 64)"); }
        return r;
    }

    /// <summary>The hashes of the steps, first step first.</summary>
    public uint[] stepHashes()
    {
        if (_pendingHashes != null) return _pendingHashes.ToArray();
        var bytes = Convert.FromBase64String(hashes ?? "");
        var result = new uint[bytes.Length / 4];
        for (var i = 0; i < result.Length; i++) result[i] = BitConverter.ToUInt32(bytes, i * 4);
        return result;
    }

    /// <summary>Takes the recorder's hashes; the list must not change afterwards.</summary>
    internal void setStepHashes(List<uint> values) => _pendingHashes = values;

    private static string Encode(List<uint> values)
    {
        var bytes = new byte[values.Count * 4];
        for (var i = 0; i < values.Count; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new JsonStringEnumConverter() },
        MaxDepth = 16,
    };
}
