using Pelmor.AssetGen.Drawing;
using SkiaSharp;
using L = Pelmor.AssetGen.Art.Stadium.PitchLayout;

namespace Pelmor.AssetGen.Art.Stadium;

/// <summary>The white markings of the full pitch, placed by <see cref="PitchLayout"/>.</summary>
public static class PitchLines
{
    public const float LineWidth = 6f;

    public static void Draw(SKCanvas c, SKColor colour, float scale = 1f)
    {
        using var path = Build(scale);
        using var paint = Style.Stroke(colour, LineWidth * scale, round: false);
        paint.StrokeJoin = SKStrokeJoin.Miter;
        c.DrawPath(path, paint);

        using var dot = Style.Fill(colour);
        foreach (var (x, y) in new[]
                 {
                     (L.CentreX, L.HalfwayY),
                     (L.CentreX, L.BottomGoalLine + L.PenaltyMarkDepth),
                     (L.CentreX, L.TopGoalLine - L.PenaltyMarkDepth),
                 })
        {
            var p = L.ToImage(x, y, scale);
            c.DrawCircle(p, 8f * scale, dot);
        }
    }

    private static SKPath Build(float s)
    {
        using var path = new SKPathBuilder();
        // Outline: touchlines and goal lines.
        path.AddRect(L.ToImage(L.LeftTouchline, L.BottomGoalLine, L.RightTouchline, L.TopGoalLine, s), SKPathDirection.Clockwise);
        // Halfway line and centre circle.
        path.MoveTo(L.ToImage(L.LeftTouchline, L.HalfwayY, s));
        path.LineTo(L.ToImage(L.RightTouchline, L.HalfwayY, s));
        path.AddCircle(L.CentreX * s, (L.Height - L.HalfwayY) * s, L.CentreCircleRadius * s, SKPathDirection.Clockwise);

        foreach (var bottom in new[] { true, false })
        {
            var line = bottom ? L.BottomGoalLine : L.TopGoalLine;
            var dir = bottom ? 1f : -1f;
            float Y(float depth) => line + dir * depth;

            // Penalty area and goal area: three sides each, open on the goal line.
            AddBox(path, L.CentreX - L.PenaltyAreaHalfWidth, L.CentreX + L.PenaltyAreaHalfWidth, line, Y(L.PenaltyAreaDepth), s);
            AddBox(path, L.GoalAreaLeft, L.GoalAreaRight, line, Y(L.GoalAreaDepth), s);

            // The arc at the top of the penalty area: the part of a circle round the penalty mark
            // that lies outside the box.
            var markY = Y(L.PenaltyMarkDepth);
            var outside = L.PenaltyAreaDepth - L.PenaltyMarkDepth;
            var half = MathF.Acos(outside / L.PenaltyArcRadius) * 180f / MathF.PI;
            var centre = L.ToImage(L.CentreX, markY, s);
            var r = L.PenaltyArcRadius * s;
            var oval = new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r);
            // Image y grows downwards: the bottom box's arc points up (270°), the top box's down (90°).
            var mid = bottom ? 270f : 90f;
            path.AddArc(oval, mid - half, 2 * half);
        }

        // Corner arcs.
        const float corner = 28f;
        foreach (var (x, y, start) in new[]
                 {
                     (L.LeftTouchline, L.BottomGoalLine, 270f),
                     (L.RightTouchline, L.BottomGoalLine, 180f),
                     (L.LeftTouchline, L.TopGoalLine, 0f),
                     (L.RightTouchline, L.TopGoalLine, 90f),
                 })
        {
            var p = L.ToImage(x, y, s);
            path.AddArc(new SKRect(p.X - corner * s, p.Y - corner * s, p.X + corner * s, p.Y + corner * s), start, 90f);
        }
        return path.Detach();
    }

    private static void AddBox(SKPathBuilder path, float left, float right, float line, float depthY, float s)
    {
        path.MoveTo(L.ToImage(left, line, s));
        path.LineTo(L.ToImage(left, depthY, s));
        path.LineTo(L.ToImage(right, depthY, s));
        path.LineTo(L.ToImage(right, line, s));
    }
}
