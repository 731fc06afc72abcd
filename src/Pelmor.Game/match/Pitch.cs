using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// The grid of 420 spots (28 rows of 15) that players and ball move on, with its formation
/// regions. Spot indices are 15 × row + column in creation order (row 0 is team A's goal line) and
/// are the same on both devices; the joining device draws the grid turned by half a turn.
/// Geometry queries and touch controls live in the other parts of this class.
/// </summary>
public sealed partial class Pitch : Component
{
    public const int SpotCount = Config.spotColmCount * Config.spotRowCount;

    private readonly List<List<PitchSpot>> _pitchSpots = new();
    // The same spots row after row as drawn (row 0 at the bottom of this device's screen): every
    // player looks its spot up here every step.
    private readonly PitchSpot[] _drawnGrid = new PitchSpot[SpotCount];
    private readonly Vector2 _pitchSpotStartPos = new(70, 83);
    private bool _isReversed;
    private readonly List<PitchSpot> _teamAGoalSpots = new();
    private readonly List<PitchSpot> _teamBGoalSpots = new();
    private Ball? _ball;
    private MatchScreen? _matchScreen;
    private bool _initialised;

    public PitchRegion GK_Region { get; private set; } = null!;
    public PitchRegion DC_Region { get; private set; } = null!;
    public PitchRegion DL_Region { get; private set; } = null!;
    public PitchRegion DR_Region { get; private set; } = null!;
    public PitchRegion MC_Region { get; private set; } = null!;
    public PitchRegion MR_Region { get; private set; } = null!;
    public PitchRegion ML_Region { get; private set; } = null!;
    public PitchRegion ST_Region { get; private set; } = null!;

    public List<PitchRegion> F_3_0_0 { get; } = new();
    public List<PitchRegion> F_2_1_0 { get; } = new();
    public List<PitchRegion> F_1_2_0 { get; } = new();
    public List<PitchRegion> F_1_1_1 { get; } = new();
    public List<PitchRegion> F_0_2_1 { get; } = new();

    public List<PitchRegion> allRegions { get; } = new();
    public Dictionary<string, List<PitchRegion>> allFormationsDic { get; } = new(StringComparer.Ordinal);

    public bool isReversed => _isReversed;
    public Ball? ball => _ball;
    public RectF pitchRect { get; private set; }

    /// <summary>Mirrors a layout point to the other half of the pitch.</summary>
    public static Vector2 mirror(Vector2 p) => new(Config.gameSize.X - p.X, Config.gameSize.Y - p.Y);

    /// <summary>Builds formations, finds the match screen and its ball, and creates the spots.</summary>
    public void init(MatchContext context)
    {
        if (_initialised) return;
        this.context = context;
        _matchScreen = context.screen;
        _initialised = true;
        FindRegions();
        Fill(F_3_0_0, GK_Region, DL_Region, DC_Region, DR_Region);
        Fill(F_2_1_0, GK_Region, DL_Region, DR_Region, MC_Region);
        Fill(F_1_2_0, GK_Region, DC_Region, ML_Region, MR_Region);
        Fill(F_1_1_1, GK_Region, DC_Region, MC_Region, ST_Region);
        Fill(F_0_2_1, GK_Region, ML_Region, MR_Region, ST_Region);
        allRegions.Clear();
        allRegions.AddRange(new[] { GK_Region, DC_Region, DL_Region, DR_Region, MC_Region, MR_Region, ML_Region, ST_Region });
        allFormationsDic.Clear();
        allFormationsDic["F_3_0_0"] = F_3_0_0;
        allFormationsDic["F_2_1_0"] = F_2_1_0;
        allFormationsDic["F_1_2_0"] = F_1_2_0;
        allFormationsDic["F_1_1_1"] = F_1_1_1;
        allFormationsDic["F_0_2_1"] = F_0_2_1;
        pitchRect = Node.LocalRect;
        _ball = context.ball;
        createPitchSpots();
        InitTouch();
    }

    /// <summary>The formation with that name, or null when there is none.</summary>
    public List<PitchRegion>? getFormation(string? name) =>
        name != null && allFormationsDic.TryGetValue(name, out var f) ? f : null;

    /// <summary>Creates the 420 spots, row by row from team A's goal line.</summary>
    public void createPitchSpots()
    {
        if (_pitchSpots.Count > 0) return;
        var index = 0;
        for (var r = 0; r < Config.spotRowCount; r++)
        {
            var row = new List<PitchSpot>(Config.spotColmCount);
            for (var c = 0; c < Config.spotColmCount; c++)
            {
                row.Add(new PitchSpot(this, index++));
            }
            _pitchSpots.Add(row);
        }
    }

    /// <summary>Gives goal, out and penalty spots their types and owners; run in creation order.</summary>
    public void setSpotOwners()
    {
        var match = context?.match;
        if (match == null || _pitchSpots.Count == 0) return;
        _teamAGoalSpots.Clear();
        _teamBGoalSpots.Clear();
        const int lastRow = Config.spotRowCount - 1;
        for (var index = 0; index < SpotCount; index++)
        {
            var spot = SpotInCreationOrder(index);
            var row = index / Config.spotColmCount;
            var col = index % Config.spotColmCount;
            var goalColumn = col >= 5 && col <= 9;
            spot.spotType = PitchSpotType.Pitch;
            spot.ownerTeam = null;
            if (row == 0 || row == lastRow)
            {
                spot.ownerTeam = row == 0 ? match.teamA : match.teamB;
                spot.spotType = goalColumn ? PitchSpotType.Goal : PitchSpotType.Out;
                if (goalColumn) (row == 0 ? _teamAGoalSpots : _teamBGoalSpots).Add(spot);
            }
            else if (col >= 5 && col <= 8 && (row is 1 or 2 || row is lastRow - 2 or lastRow - 1))
            {
                spot.ownerTeam = row <= 2 ? match.teamA : match.teamB;
                spot.spotType = PitchSpotType.Penalty;
            }
        }
    }

    /// <summary>Places every spot; the joining device draws the grid turned by half a turn.</summary>
    public void setSpotPositions(bool isReverse)
    {
        // Reorder only on a change of side, so placing twice never undoes the turn.
        if (isReverse != _isReversed)
        {
            foreach (var row in _pitchSpots) row.Reverse();
            _pitchSpots.Reverse();
        }
        _isReversed = isReverse;
        for (var y = 0; y < _pitchSpots.Count; y++)
        {
            var indent = y % 2 == 1 ? Config.spotSize * Config.spotIndentMultiply : 0f;
            var row = _pitchSpots[y];
            for (var x = 0; x < row.Count; x++)
            {
                row[x].place(new Vector2(x, y), _pitchSpotStartPos + new Vector2(x * Config.spotSize + indent, y * Config.spotSize));
                _drawnGrid[y * Config.spotColmCount + x] = row[x];
            }
        }
        layoutVersion++;
    }

    /// <summary>The spot with that index, or null for an index outside 0..419.</summary>
    public PitchSpot? getPitchSpotByIndex(int index)
    {
        if (index < 0 || index >= SpotCount || _pitchSpots.Count == 0) return null;
        var column = index % Config.spotColmCount;
        var row = index / Config.spotColmCount;
        if (_isReversed)
        {
            column = Math.Abs(column - (Config.spotColmCount - 1));
            row = Math.Abs(row - (Config.spotRowCount - 1));
        }
        return _pitchSpots[row][column];
    }

    /// <summary>The spot at a grid position as drawn, clamped into the grid.</summary>
    public PitchSpot getPitchSpotByPos(Vector2 gridPos)
    {
        var rowCount = _pitchSpots.Count;
        var row = (int)Math.Clamp(Finite(gridPos.Y), 0, rowCount - 1);
        var list = _pitchSpots[row];
        var column = (int)Math.Clamp(Finite(gridPos.X), 0, list.Count - 1);
        return list[column];
    }

    public PitchSpot getPitchSpotByPos(float column, float row) => getPitchSpotByPos(new Vector2(column, row));

    /// <summary>
    /// The spot whose cell holds a position in the pitch's layout units; a position off the grid
    /// gives the nearest edge spot.
    /// </summary>
    public PitchSpot getPitchSpotByScreen(Vector2 p)
    {
        // The cells are half-open, so a point on a border belongs to the cell after it; the top half
        // looks its points up as their half-turn images, so that a border point goes the same way for
        // either side (a run at 60° from an indented row ends on such a border).
        var top = isTopHalf(p);
        var (column, row) = CellAt(top ? gridCentre * 2 - p : p);
        if (_drawnGrid[0] == null)
        {
            var spot = getPitchSpotByPos(column, row);
            return top ? facingSpot(spot) : spot;
        }
        // As getPitchSpotByPos, once the spots are placed: the cell clamped into the grid. The spot
        // a half turn puts in place of drawn spot i is drawn spot 419 − i (what facingSpot finds
        // through the rows), so the top half needs no second lookup.
        var r = (int)Math.Clamp(row, 0, Config.spotRowCount - 1);
        var c = (int)Math.Clamp(column, 0, Config.spotColmCount - 1);
        var index = r * Config.spotColmCount + c;
        return _drawnGrid[top ? SpotCount - 1 - index : index];
    }

    /// <summary>Bumped whenever the spots are placed again, which changes what a position looks up.</summary>
    public int layoutVersion { get; private set; }

    // The grid cell (column, row, not yet clamped) holding a point.
    private (float column, float row) CellAt(Vector2 p)
    {
        // Snapped to 1/64 of a unit first: a point a rounding error off a border (cos 240° is not
        // quite −cos 60° in floats) counts as on it, for either side alike.
        var qx = BorderSnap(p.X) + Config.halfSpotSize - _pitchSpotStartPos.X;
        var qy = BorderSnap(p.Y) + Config.halfSpotSize - _pitchSpotStartPos.Y;
        var row = MathF.Floor(Finite(qy) / Config.spotSize);
        var column = IsOdd(row)
            ? MathF.Floor((Finite(qx) - Config.halfSpotSize) / Config.spotSize)
            : MathF.Floor(Finite(qx) / Config.spotSize);
        return (column, row);
    }

    private static float BorderSnap(float v) => MathF.Round(v * 64f) / 64f;

    public List<PitchSpot> getGoalSpots(Team team) => team.isTeamA ? _teamAGoalSpots : _teamBGoalSpots;

    protected override void OnDestroy() => Log.Debug("Pitch OnDestroy");

    private PitchSpot SpotInCreationOrder(int index)
    {
        var row = index / Config.spotColmCount;
        var col = index % Config.spotColmCount;
        if (_isReversed) { row = Config.spotRowCount - 1 - row; col = Config.spotColmCount - 1 - col; }
        return _pitchSpots[row][col];
    }

    // The parity of a whole-number float without a float remainder (a library call, every step
    // for every player): from 2^24 on every float is even.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool IsOdd(float wholeNumber) => MathF.Abs(wholeNumber) < 16777216f && ((int)wholeNumber & 1) != 0;

    // A NaN (a direction of zero length) must not turn into a wild index.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static void Fill(List<PitchRegion> formation, params PitchRegion[] regions)
    {
        formation.Clear();
        formation.AddRange(regions);
    }

    private void FindRegions()
    {
        foreach (var child in Node.Children)
        {
            var region = child.GetComponent<PitchRegion>();
            if (region == null) continue;
            switch (region.regionName)
            {
                case "GK": GK_Region = region; break;
                case "DC": DC_Region = region; break;
                case "DL": DL_Region = region; break;
                case "DR": DR_Region = region; break;
                case "MC": MC_Region = region; break;
                case "MR": MR_Region = region; break;
                case "ML": ML_Region = region; break;
                case "ST": ST_Region = region; break;
            }
        }
    }

    /// <summary>False for the pitch of a match without a screen: its spots show no markers.</summary>
    public bool hasView { get; private set; }

    /// <summary>Builds the pitch node (the pitch template): surface and regions, or without a view the regions alone.</summary>
    internal static Pitch Create(Node parent, bool withView)
    {
        var node = parent.AddChild("Pitch");
        node.Size = PitchLayout.PitchSize;
        node.Pivot = Vector2.Zero;
        if (withView)
        {
            // The surface catches the presses that land on none of the user's players.
            var surface = node.AddComponent<Image>();
            surface.Color = Color.Clear;
        }
        foreach (var (name, center, size) in PitchLayout.Regions) PitchRegion.Create(node, name, center, size, withView);
        var pitch = node.AddComponent<Pitch>();
        pitch.hasView = withView;
        return pitch;
    }
}
