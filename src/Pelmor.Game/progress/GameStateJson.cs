/*
 * Turns the saved records into JSON text and back, and can also compact or indent existing JSON
 * text. Each public call passes a record's private writer or reader to a shared wrapper, which
 * owns the buffer or the parsed document. The record methods nest as the data does: a game state
 * contains a team, a user and cups, and a cup contains its bots. Readers carry the path of the
 * value they are on, so a JsonException for a wrong kind names the exact spot. Writers and readers
 * match only through their key strings, so a new field needs a line in both.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Game.Progress;

/// <summary>
/// The JSON form of the saved records, written and read by hand so that it never drifts: one key
/// per field, spelled as the field and in field order; compact; enumerations as integers; unset
/// strings as "". Reading leaves a missing key (or a null) at its default and skips keys it does
/// not know, so files of older and newer builds load. A value of the wrong kind is an error.
/// </summary>
public static class GameStateJson
{
    /// <summary>
    /// Used as it stands for saving and for Minify; Indent takes a copy with one setting changed,
    /// so an encoder change here reaches all three. With validation on, the writer throws on
    /// unbalanced or misplaced calls instead of producing broken JSON.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new()
    {
        Indented = false,
        // Keep letters of every script readable (Turkish names); markup characters stay escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        SkipValidation = false,
    };

    /// <summary>
    /// Saved data nests five levels at most: state, cupStates, cup, rivals, bot. Text nested deeper
    /// than 32 fails to parse, even where the depth sits under a key that the readers would skip.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 32 };

    // ---- writing ----

    public static string ToJson(GameState state) => Write(w => WriteGameState(w, state));
    /// <summary>
    /// Gives the same text that appears under "teamInfo" in a full state, because both go through
    /// WriteTeamInfo.
    /// </summary>
    public static string ToJson(TeamInfoData team) => Write(w => WriteTeamInfo(w, team));
    public static string ToJson(User user) => Write(w => WriteUser(w, user));
    public static string ToJson(CupState cup) => Write(w => WriteCupState(w, cup));

    /// <summary>The same JSON text without line breaks or indentation; keys and values untouched.</summary>
    public static string Minify(string json) => Reformat(json, Compact);

    /// <summary>The same JSON text, indented for people to read.</summary>
    public static string Indent(string json) => Reformat(json, Compact with { Indented = true });

    private static string Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // Disposing the writer flushes its pending bytes into the buffer, so the using statement
        // must end before WrittenSpan is read; otherwise the text could be cut short or empty.
        using (var w = new Utf8JsonWriter(buffer, Compact)) write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Works on any valid JSON, not just the saved records: it copies the parsed tree, so unknown
    /// keys survive and no field is checked. Strings are escaped again by the encoder in the
    /// options, so an escaped letter may come out as the letter itself. Malformed text throws a
    /// JsonException.
    /// </summary>
    private static string Reformat(string json, JsonWriterOptions options)
    {
        using var doc = JsonDocument.Parse(json, ReadOptions);
        // Only a starting size; the buffer grows when indentation makes the result longer than the
        // input.
        var buffer = new ArrayBufferWriter<byte>(json.Length + 16);
        using (var w = new Utf8JsonWriter(buffer, options)) doc.RootElement.WriteTo(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Null strings, lists and nested records are replaced while writing, so a partly filled state
    /// still saves, and the state itself is not changed.
    /// </summary>
    private static void WriteGameState(Utf8JsonWriter w, GameState s)
    {
        w.WriteStartObject();
        w.WriteString("gameVersion", s.gameVersion ?? "");
        w.WriteNumber("gameBuild", s.gameBuild);
        w.WriteBoolean("isTutorialPlayed", s.isTutorialPlayed);
        w.WriteString("sysLang", s.sysLang ?? "");
        w.WriteNumber("onlineWins", s.onlineWins);
        w.WriteNumber("onlineGoals", s.onlineGoals);
        w.WriteNumber("onlineMatchCount", s.onlineMatchCount);
        w.WriteNumber("offlineWins", s.offlineWins);
        w.WriteNumber("offlineGoals", s.offlineGoals);
        w.WriteNumber("offlineMatchCount", s.offlineMatchCount);
        w.WriteStartArray("inventory");
        // A null list is written as []. That reads back as an empty list, not as the field's
        // default of 0, 1 and 1001, which applies only when the key is missing or null.
        foreach (var id in s.inventory ?? []) w.WriteNumberValue(id);
        w.WriteEndArray();
        w.WritePropertyName("teamInfo");
        WriteTeamInfo(w, s.teamInfo ?? new TeamInfoData());
        w.WritePropertyName("user");
        WriteUser(w, s.user ?? new User());
        w.WriteStartArray("cupStates");
        // A null entry is written as a default cup, since the reader rejects null inside a list;
        // the other cups keep their positions.
        foreach (var cup in s.cupStates ?? []) WriteCupState(w, cup ?? new CupState());
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteTeamInfo(Utf8JsonWriter w, TeamInfoData t)
    {
        w.WriteStartObject();
        w.WriteString("teamName", t.teamName ?? "");
        w.WriteString("managerName", t.managerName ?? "");
        w.WriteString("stadName", t.stadName ?? "");
        w.WriteString("photoUrl", t.photoUrl ?? "");
        w.WriteString("readyFormationName", t.readyFormationName ?? "");
        w.WriteNumber("fans", t.fans);
        w.WriteNumber("level", t.level);
        w.WriteNumber("star", t.star);
        w.WriteNumber("stadId", t.stadId);
        w.WriteNumber("jerseyId", t.jerseyId);
        // Saved as its number, so renumbering the enumeration's members would change the meaning
        // of existing files.
        w.WriteNumber("speed", (int)t.speed);
        w.WriteEndObject();
    }

    private static void WriteUser(Utf8JsonWriter w, User u)
    {
        w.WriteStartObject();
        w.WriteString("fbId", u.fbId ?? "");
        w.WriteString("name", u.name ?? "");
        w.WriteString("photoUrl", u.photoUrl ?? "");
        w.WriteString("gender", u.gender ?? "");
        w.WriteString("email", u.email ?? "");
        w.WriteString("lastDeviceUId", u.lastDeviceUId ?? "");
        // JSON has no NaN or infinity; a broken time stamp must not stop every later save.
        w.WriteNumber("lastUpdatedTime", double.IsFinite(u.lastUpdatedTime) ? u.lastUpdatedTime : 0);
        w.WriteNumber("ageRange", u.ageRange);
        w.WriteNumber("timeZone", u.timeZone);
        w.WriteEndObject();
    }

    private static void WriteCupState(Utf8JsonWriter w, CupState c)
    {
        w.WriteStartObject();
        w.WriteNumber("cupId", c.cupId);
        w.WriteNumber("rivalIndex", c.rivalIndex);
        w.WriteStartArray("rivals");
        // Only the two values that ReadBotTeam needs to rebuild the bot are written. A null bot
        // becomes index 0 at BEGINNER, the same defaults that the reader uses for missing keys.
        foreach (var bot in c.rivals ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("teamInfoIndex", bot?.teamInfoIndex ?? 0);
            w.WriteNumber("AIlevel", (int)(bot?.AIlevel ?? AILevelEnum.BEGINNER));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("rivalLevels");
        foreach (var level in c.rivalLevels ?? []) w.WriteNumberValue((int)level);
        w.WriteEndArray();
        w.WriteBoolean("isLocked", c.isLocked);
        w.WriteNumber("winningCount", c.winningCount);
        w.WriteEndObject();
    }

    // ---- reading ----

    /// <summary>Parses a game state; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static GameState GameStateFromJson(string json) => Read(json, ReadGameState);
    public static TeamInfoData TeamInfoFromJson(string json) => Read(json, ReadTeamInfo);
    public static User UserFromJson(string json) => Read(json, ReadUser);
    public static CupState CupStateFromJson(string json) => Read(json, ReadCupState);

    /// <summary>
    /// The reader must finish building its record before this returns, because elements cannot be
    /// used once the document is disposed. The empty path marks the top level.
    /// </summary>
    private static T Read<T>(string json, Func<JsonElement, string, T> read)
    {
        using var doc = JsonDocument.Parse(json, ReadOptions);
        return read(doc.RootElement, "");
    }

    /// <summary>
    /// Starts from a new state, so a key that is absent leaves the initial value. Keys may come in
    /// any order and match by exact case. If one is repeated the last non-null value wins:
    /// gameBuild 1 followed by gameBuild 2 gives 2.
    /// </summary>
    private static GameState ReadGameState(JsonElement e, string at)
    {
        var s = new GameState();
        foreach (var p in Members(e, at))
        {
            var v = p.Value;
            var where = at + p.Name;
            switch (p.Name)
            {
                case "gameVersion": s.gameVersion = String(v, where); break;
                case "gameBuild": s.gameBuild = Int(v, where); break;
                case "isTutorialPlayed": s.isTutorialPlayed = Bool(v, where); break;
                case "sysLang": s.sysLang = String(v, where); break;
                case "onlineWins": s.onlineWins = Int(v, where); break;
                case "onlineGoals": s.onlineGoals = Int(v, where); break;
                case "onlineMatchCount": s.onlineMatchCount = Int(v, where); break;
                case "offlineWins": s.offlineWins = Int(v, where); break;
                case "offlineGoals": s.offlineGoals = Int(v, where); break;
                case "offlineMatchCount": s.offlineMatchCount = Int(v, where); break;
                case "inventory": s.inventory = List(v, where, Int); break;
                // The added dot makes nested paths read naturally: "teamInfo" becomes "teamInfo.",
                // and its fans field is then reported as "teamInfo.fans".
                case "teamInfo": s.teamInfo = ReadTeamInfo(v, where + "."); break;
                case "user": s.user = ReadUser(v, where + "."); break;
                // List supplies the index, so a bad rivalIndex in the second cup is reported as
                // "cupStates[1].rivalIndex".
                case "cupStates": s.cupStates = List(v, where, (x, w) => ReadCupState(x, w + ".")); break;
            }
        }
        return s;
    }

    private static TeamInfoData ReadTeamInfo(JsonElement e, string at)
    {
        var t = new TeamInfoData();
        foreach (var p in Members(e, at))
        {
            var v = p.Value;
            var where = at + p.Name;
            switch (p.Name)
            {
                case "teamName": t.teamName = String(v, where); break;
                case "managerName": t.managerName = String(v, where); break;
                case "stadName": t.stadName = String(v, where); break;
                case "photoUrl": t.photoUrl = String(v, where); break;
                case "readyFormationName": t.readyFormationName = String(v, where); break;
                case "fans": t.fans = Int(v, where); break;
                case "level": t.level = Int(v, where); break;
                case "star": t.star = Int(v, where); break;
                case "stadId": t.stadId = Int(v, where); break;
                case "jerseyId": t.jerseyId = Int(v, where); break;
                // The cast does not check that the number names a member of the enumeration.
                case "speed": t.speed = (PlayerSpeed)Int(v, where); break;
            }
        }
        return t;
    }

    private static User ReadUser(JsonElement e, string at)
    {
        var u = new User();
        foreach (var p in Members(e, at))
        {
            var v = p.Value;
            var where = at + p.Name;
            switch (p.Name)
            {
                case "fbId": u.fbId = String(v, where); break;
                case "name": u.name = String(v, where); break;
                case "photoUrl": u.photoUrl = String(v, where); break;
                case "gender": u.gender = String(v, where); break;
                case "email": u.email = String(v, where); break;
                case "lastDeviceUId": u.lastDeviceUId = String(v, where); break;
                case "lastUpdatedTime": u.lastUpdatedTime = Double(v, where); break;
                case "ageRange": u.ageRange = Int(v, where); break;
                case "timeZone": u.timeZone = Int(v, where); break;
            }
        }
        return u;
    }

    private static CupState ReadCupState(JsonElement e, string at)
    {
        var c = new CupState();
        foreach (var p in Members(e, at))
        {
            var v = p.Value;
            var where = at + p.Name;
            switch (p.Name)
            {
                case "cupId": c.cupId = Int(v, where); break;
                case "rivalIndex": c.rivalIndex = Int(v, where); break;
                case "rivals": c.rivals = List(v, where, (x, w) => ReadBotTeam(x, w + ".")); break;
                case "rivalLevels": c.rivalLevels = List(v, where, (x, w) => (AILevelEnum)Int(x, w)); break;
                case "isLocked": c.isLocked = Bool(v, where); break;
                case "winningCount": c.winningCount = Int(v, where); break;
            }
        }
        return c;
    }

    /// <summary>
    /// Unlike the other readers, this gathers its values in locals first: createTeam needs both at
    /// once, and the keys may arrive in either order.
    /// </summary>
    private static BotTeamData ReadBotTeam(JsonElement e, string at)
    {
        var index = 0;
        var level = AILevelEnum.BEGINNER;
        foreach (var p in Members(e, at))
        {
            switch (p.Name)
            {
                case "teamInfoIndex": index = Int(p.Value, at + p.Name); break;
                case "AIlevel": level = (AILevelEnum)Int(p.Value, at + p.Name); break;
            }
        }
        return BotTeamFactory.createTeam(index, level);
    }

    // A null member reads as missing: its field keeps the default.
    private static IEnumerable<JsonProperty> Members(JsonElement e, string at)
    {
        // As an iterator, this runs its check when the caller's foreach starts, not at the call
        // itself. The path's closing dot is trimmed for the message, giving for instance "teamInfo
        // must be a JSON object, not an array".
        if (e.ValueKind != JsonValueKind.Object)
            throw new JsonException((at.Length == 0 ? "the top level" : at.TrimEnd('.')) + " must be a JSON object, not " + Kind(e));
        foreach (var p in e.EnumerateObject())
            if (p.Value.ValueKind != JsonValueKind.Null) yield return p;
    }

    /// <summary>
    /// Builds a new list, so stored items replace a field's default items instead of adding to
    /// them. Null is tolerated only as an object's member; a null item reaches the item reader and
    /// is an error there.
    /// </summary>
    private static List<T> List<T>(JsonElement e, string at, Func<JsonElement, string, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(at, "an array", e);
        var list = new List<T>(e.GetArrayLength());
        var i = 0;
        // The index goes up once per item after its use in the path, so the third inventory id is
        // "inventory[2]".
        foreach (var x in e.EnumerateArray()) list.Add(item(x, at + "[" + i++ + "]"));
        return list;
    }

    private static string String(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : throw Expected(at, "a string", e);

    private static bool Bool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(at, "true or false", e),
    };

    /// <summary>
    /// There is no rounding or conversion: 3.5, 3000000000 (above the 32-bit limit) and the string
    /// "5" are all errors.
    /// </summary>
    private static int Int(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Expected(at, "a whole number (32 bits)", e);

    private static double Double(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) ? d : throw Expected(at, "a number", e);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression.
    /// </summary>
    private static JsonException Expected(string at, string what, JsonElement got) =>
        new(at + " must be " + what + ", not " + Kind(got));

    /// <summary>
    /// A number is quoted as written, because it can be the right kind and still fail, as in
    /// "gameBuild must be a whole number (32 bits), not the number 3.5". Strings are named by kind
    /// only, so their content stays out of the message. The last case covers a null list item,
    /// shown as "null".
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };
}
