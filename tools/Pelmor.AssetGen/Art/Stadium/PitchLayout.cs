using Pelmor.Game.Match;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Stadium;

/// <summary>
/// Where the white lines go, in layout units (y up from the bottom edge of the 1080 × 1920 picture),
/// derived from the spot grid so the painted pitch and the playable spots agree:
/// spot (c, r) sits at (70 + 65c + (r odd ? 32.5 : 0), 83 + 65r).
/// </summary>
public static class PitchLayout
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float FirstSpotX = 70f;
    public const float FirstSpotY = 83f;
    public const float Spot = Config.spotSize;
    public const float Half = Config.halfSpotSize;
    private const int LastColumn = Config.spotColmCount - 1;
    private const int LastRow = Config.spotRowCount - 1;

    public static float SpotX(int column, int row) => FirstSpotX + Spot * column + (row % 2 == 1 ? Half : 0f);
    public static float SpotY(int row) => FirstSpotY + Spot * row;

    // Touchlines run along the outer edges of the outermost cells, so every in-play spot is inside.
    public static float LeftTouchline => SpotX(0, 0) - Half;
    public static float RightTouchline => SpotX(LastColumn, 1) + Half;

    // Rows 0 and 27 hold the goal and out spots: the goal lines run through their centres.
    public static float BottomGoalLine => SpotY(0);
    public static float TopGoalLine => SpotY(LastRow);

    public static float CentreX => (LeftTouchline + RightTouchline) / 2f;
    public static float HalfwayY => (BottomGoalLine + TopGoalLine) / 2f;
    public static float CentreCircleRadius => 150f;

    // Goal area: the cells of the Penalty spots (rows 1–2, columns 5–8), taken for both the unturned
    // and the turned grid, so it holds them on the hosting and on the joining device alike.
    public static float GoalAreaLeft => SpotX(5, 2) - Half;
    public static float GoalAreaRight => SpotX(9, 1) + Half;
    public static float GoalAreaDepth => SpotY(2) + Half - BottomGoalLine;

    // Penalty area: a wider box reaching the edge between rows 4 and 5; the top one is about the
    // area where a press raises the power bar.
    public static float PenaltyAreaHalfWidth => 300f;
    public static float PenaltyAreaDepth => SpotY(4) + Half - BottomGoalLine;
    public static float PenaltyMarkDepth => 210f;
    public static float PenaltyArcRadius => 130f;

    // The goal mouth: the five goal spots, columns 5–9, of the drawn bottom row (even) and top row (odd).
    public static float BottomGoalLeft => SpotX(5, 0) - Half;
    public static float BottomGoalRight => SpotX(9, 0) + Half;
    public static float TopGoalLeft => SpotX(5, LastRow) - Half;
    public static float TopGoalRight => SpotX(9, LastRow) + Half;

    /// <summary>A layout point (y up) as a picture point (rows top-down), for a picture scaled by <paramref name="scale"/>.</summary>
    public static SKPoint ToImage(float x, float y, float scale = 1f) => new(x * scale, (Height - y) * scale);

    public static SKRect ToImage(float left, float bottom, float right, float top, float scale = 1f) =>
        new(left * scale, (Height - top) * scale, right * scale, (Height - bottom) * scale);
}
