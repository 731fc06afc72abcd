/*
 * Builds the 600 by 400 tip diagrams from shared drawing parts. Piece and OwnGoalPiece paint the
 * pitch card first, then run the caller's drawing action clipped to the rounded card. Inside that
 * action the tips call the other methods, such as Token, Arrow and Hand, which take card
 * coordinates and paint at once, so a later call covers an earlier one. Parts that move or scale
 * the canvas save and restore it, so nothing carries over to the next call.
 */
using Pelmor.AssetGen.Art.Match;
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>
/// The pieces the tip diagrams are made of: a patch of pitch seen from above with the rival goal at
/// the top, player tokens, the ball, arrows, the finger and the power bar — drawn like the match.
/// </summary>
public static class TipKit
{
    public const int Width = 600;
    public const int Height = 400;
    /// <summary>
    /// The margin is wider below (10) than above (4), leaving room for the card's shadow, which
    /// Pitch draws outside the card.
    /// </summary>
    private static readonly SKRect Card = new(6, 4, Width - 6, Height - 10);
    private const float Radius = 34;

    /// <summary>
    /// The tip classes call this as TipKit.Piece even though they import TipKit statically, because
    /// their own Piece method hides the imported name.
    /// </summary>
    public static ArtPiece Piece(string name, Action<SKCanvas> draw) =>
        new("tips/" + name, Width, Height, c =>
        {
            Pitch(c, ownGoal: false);
            // Pitch has already restored its own clip, so the card shape is set again for the
            // caller's drawing. The rim is painted by then, so a part that reaches the edge covers
            // the rim's inner half.
            c.Save();
            using var clip = Style.RoundRect(Card, Radius);
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            draw(c);
            c.Restore();
        });

    /// <summary>
    /// Only the pitch is mirrored here; the action still draws in normal coordinates. The goal line
    /// lies at y 354 instead of 46, so a keeper belongs near the bottom.
    /// </summary>
    public static ArtPiece OwnGoalPiece(string name, Action<SKCanvas> draw) =>
        new("tips/" + name, Width, Height, c =>
        {
            Pitch(c, ownGoal: true);
            c.Save();
            using var clip = Style.RoundRect(Card, Radius);
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            draw(c);
            c.Restore();
        });

    /// <summary>The card: striped grass, the penalty area and the goal at the top (or bottom for our own goal).</summary>
    private static void Pitch(SKCanvas c, bool ownGoal)
    {
        using var card = Style.RoundRect(Card, Radius);
        Style.SoftShadow(c, card, 12, 0, 5);
        using var grass = Style.Fill(Palette.Grass);
        c.DrawPath(card, grass);
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using var stripe = Style.Fill(Palette.GrassLight);
        for (var y = Card.Top; y < Card.Bottom; y += 80) c.DrawRect(new SKRect(Card.Left, y, Card.Right, y + 40), stripe);

        using var line = Style.Stroke(Palette.White.WithAlpha(210), 4, round: false);
        // Mirrors the line work for our own goal: 46 becomes 354 and 150 becomes 250. The stripes
        // are not mirrored.
        float Y(float y) => ownGoal ? Height - y : y;
        c.DrawLine(Card.Left, Y(46), Card.Right, Y(46), line);
        using var box = new SKPathBuilder();
        // Both boxes are left open on the goal line, which is already drawn; closing them would
        // put a second half-transparent stroke on it.
        box.MoveTo(130, Y(46));
        box.LineTo(130, Y(150));
        box.LineTo(470, Y(150));
        box.LineTo(470, Y(46));
        box.MoveTo(210, Y(46));
        box.LineTo(210, Y(92));
        box.LineTo(390, Y(92));
        box.LineTo(390, Y(46));
        using var boxes = box.Detach();
        c.DrawPath(boxes, line);
        c.Save();
        if (ownGoal)
        {
            // The translation comes before the scale, so it is in card units and lengths of the
            // goal art must be multiplied by 0.6 by hand. This centres the goal on x 300 and puts
            // the art's y 16 on the goal line at 354.
            c.Translate(300 - GoalArt.Width * 0.5f * 0.6f, Height - 46 - 16 * 0.6f);
            c.Scale(0.6f, 0.6f);
        }
        else
        {
            // For the rival goal, the point 16 units above the art's bottom edge lands on the line
            // at y 46, so most of the goal rises above it. The card clip cuts whatever passes the
            // edge.
            c.Translate(300 - GoalArt.Width * 0.5f * 0.6f, 46 - (GoalArt.Height - 16) * 0.6f);
            c.Scale(0.6f, 0.6f);
        }
        GoalArt.Draw(c, openingUp: ownGoal);
        c.Restore();
        c.Restore();
        using var rim = Style.Stroke(Palette.White.WithAlpha(120), 3);
        c.DrawRoundRect(Card, Radius, Radius, rim);
    }

    public static void Token(SKCanvas c, float x, float y, bool own, bool keeper = false, float scale = 0.62f)
    {
        c.Save();
        // Half the scaled size is taken off so that (x, y) is the token's centre and not its
        // corner.
        c.Translate(x - PlayerTokenArt.Size / 2f * scale, y - PlayerTokenArt.Size / 2f * scale);
        c.Scale(scale, scale);
        PlayerTokenArt.Draw(c, own ? Palette.Blue : Palette.Red);
        c.Restore();
        // A small shirt dot in the team colour stands in for the jersey picture.
        using var shirt = Style.Fill((own ? Palette.Blue : Palette.Red).WithAlpha(230));
        // The dot's radius is 12 at the default scale of 0.62 and follows the scale, so 0.31 gives
        // 6. The keeper's gloves below keep a fixed offset and size instead.
        c.DrawCircle(x, y - 1, 12 * scale / 0.62f, shirt);
        if (keeper)
        {
            c.Save();
            c.Translate(x + 8, y - 30);
            c.Scale(0.7f, 0.7f);
            GlovesArt.Draw(c);
            c.Restore();
        }
    }

    public static void Ball(SKCanvas c, float x, float y, float r = 11)
    {
        using var shadow = Style.Fill(new SKColor(0, 20, 10, 90));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        c.DrawOval(x + 2, y + r * 0.8f, r, r * 0.45f, shadow);
        BallArt.Draw(c, x, y, r);
    }

    /// <summary>An arrow along a quadratic curve from → via → to, solid or dashed, with a rounded head.</summary>
    public static void Arrow(SKCanvas c, SKPoint from, SKPoint via, SKPoint to, SKColor colour, float width = 9, bool dashed = false)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(from);
        b.QuadTo(via, to);
        using var curve = b.Detach();
        // A quadratic curve arrives at its end along the line from via to the end point, so this
        // direction aligns the head with the shaft. The points via and to must differ, or the
        // length is zero and the division gives NaN.
        var dir = new SKPoint(to.X - via.X, to.Y - via.Y);
        var len = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        dir = new SKPoint(dir.X / len, dir.Y / len);
        var normal = new SKPoint(-dir.Y, dir.X);
        // The head scales with the width: a width of 9 gives a head 21.6 long, reaching 16.2 to
        // each side of the axis.
        var head = width * 2.4f;
        var tip = to;
        var baseP = new SKPoint(tip.X - dir.X * head, tip.Y - dir.Y * head);

        using var outline = Style.Stroke(new SKColor(10, 20, 40, 90), width + 5);
        // The outline needs the same dash lengths as the coloured stroke, or its dashes would
        // drift out from under the colour.
        if (dashed) outline.PathEffect = SKPathEffect.CreateDash([width * 1.6f, width * 1.3f], 0);
        using var stroke = Style.Stroke(colour, width);
        if (dashed) stroke.PathEffect = SKPathEffect.CreateDash([width * 1.6f, width * 1.3f], 0);
        // Stop the shaft under the head.
        using var shaftB = new SKPathBuilder();
        shaftB.MoveTo(from);
        // Runs 2 px past the head's base so that no gap opens between the two, yet stops short of
        // the tip, where the shaft would stick out beside the point.
        shaftB.QuadTo(via, new SKPoint(baseP.X + dir.X * 2, baseP.Y + dir.Y * 2));
        using var shaft = shaftB.Detach();
        c.DrawPath(shaft, outline);
        c.DrawPath(shaft, stroke);
        using var headPath = Style.RoundedPolygon(3, tip,
            new SKPoint(baseP.X + normal.X * head * 0.75f, baseP.Y + normal.Y * head * 0.75f),
            new SKPoint(baseP.X - normal.X * head * 0.75f, baseP.Y - normal.Y * head * 0.75f));
        Style.SoftShadow(c, headPath, 3, 0, 2);
        using var fill = Style.Fill(colour);
        c.DrawPath(headPath, fill);
    }

    /// <summary>A shot: a thick arrow with a warm streak behind it.</summary>
    public static void Shot(SKCanvas c, SKPoint from, SKPoint to, bool dashed = false)
    {
        using var streak = Style.Gradient(from, to, Palette.Yellow.WithAlpha(0), Palette.Hex("#FF8A1F").WithAlpha(200));
        streak.Style = SKPaintStyle.Stroke;
        streak.StrokeWidth = 22;
        streak.StrokeCap = SKStrokeCap.Round;
        streak.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        // The streak goes under the arrow and fades in from nothing at the start to its strongest
        // at the target. At 22 px wide it shows on both sides of the 10 px shaft. A dashed shot
        // has none.
        if (!dashed) c.DrawLine(from, to, streak);
        // Using the midpoint as the control point makes the curve a straight line and still gives
        // Arrow a direction, provided from and to differ.
        var mid = new SKPoint((from.X + to.X) / 2, (from.Y + to.Y) / 2);
        Arrow(c, from, mid, to, Palette.Red, 10, dashed);
    }

    /// <summary>The dots of a dragged run, in the run colour.</summary>
    public static void PathDots(SKCanvas c, IReadOnlyList<SKPoint> points, SKColor colour)
    {
        using var dot = Style.Fill(colour);
        using var edge = Style.Stroke(new SKColor(10, 30, 60, 90), 2);
        for (var i = 0; i < points.Count - 1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // Rounds down to whole steps of at least 20 px: from (150, 320) to (230, 280) is about
            // 89 px, giving 4 dots some 22 px apart. A segment shorter than 20 px gets no dots,
            // and the loop is skipped before the division by steps.
            var steps = (int)(MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y)) / 20);
            for (var s = 0; s < steps; s++)
            {
                // t stays below 1, so a corner is dotted once, by the segment that starts there,
                // and the last point of the path gets no dot. Callers place a token or marker
                // there.
                var t = s / (float)steps;
                var p = new SKPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
                c.DrawCircle(p, 5.5f, edge);
                c.DrawCircle(p, 5.5f, dot);
            }
        }
    }

    public static void Marker(SKCanvas c, float x, float y, SKColor colour, float r = 22)
    {
        using var fill = Style.Fill(colour.WithAlpha(90));
        c.DrawCircle(x, y, r, fill);
        using var ring = Style.Stroke(colour, 4);
        c.DrawCircle(x, y, r, ring);
    }

    /// <summary>The finger: a white pointing hand whose fingertip is at (x, y); ripples when it presses.</summary>
    public static void Hand(SKCanvas c, float x, float y, bool pressing, float rotateDeg = -15)
    {
        // The ripples are drawn before the canvas is moved and turned, so they use (x, y)
        // directly. The hand then turns about its fingertip, which stays on that point at any
        // angle.
        if (pressing)
        {
            using var ripple = Style.Stroke(Palette.White.WithAlpha(200), 3.5f);
            c.DrawCircle(x, y, 18, ripple);
            using var ripple2 = Style.Stroke(Palette.White.WithAlpha(110), 3);
            c.DrawCircle(x, y, 30, ripple2);
        }
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rotateDeg);
        using var b = new SKPathBuilder();
        // Index finger up from the palm; the fingertip is the origin.
        b.AddRoundRect(new SKRect(-9, -2, 9, 52), 9, 9, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(-16, 34, 40, 92), 20, 20, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(6, 30, 22, 60), 8, 8, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(20, 36, 36, 64), 8, 8, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(-30, 46, -6, 62), 8, 8, SKPathDirection.Clockwise);
        using var raw = b.Detach();
        // Merges the overlapping shapes into one outline, so the edge stroke does not run through
        // the inside of the hand. Simplify can return null; the fallback is a copy, so raw and
        // hand are separate objects to dispose.
        using var hand = raw.Simplify() ?? new SKPath(raw);
        Style.SoftShadow(c, hand, 8, 3, 5, new SKColor(5, 15, 35, 120));
        using var fill = Style.Fill(Palette.White);
        c.DrawPath(hand, fill);
        using var edge = Style.Stroke(Palette.Navy, 3.5f);
        c.DrawPath(hand, edge);
        // Creases between the folded fingers.
        using var crease = Style.Stroke(Palette.Navy.WithAlpha(140), 2.5f);
        c.DrawLine(8, 34, 8, 46, crease);
        c.DrawLine(22, 40, 22, 52, crease);
        using var nail = Style.Stroke(Palette.Cloud, 2.5f);
        // Angles run clockwise from the right, so 200 to 340 degrees passes over the top and draws
        // only the nail's upper curve.
        c.DrawArc(new SKRect(-5, 2, 5, 12), 200, 140, false, nail);
        c.Restore();
    }

    /// <summary>A small power bar centred above (x, y), filled to <paramref name="fill"/>.</summary>
    public static void PowerBar(SKCanvas c, float x, float y, float fill)
    {
        const float w = 180, h = 26;
        var r = new SKRect(x - w / 2, y - h, x + w / 2, y);
        Style.SoftShadow(c, r, h / 2, 5, 0, 2);
        using var frame = Style.Fill(Palette.NavyDeep.WithAlpha(225));
        c.DrawRoundRect(r, h / 2, h / 2, frame);
        using var rim = Style.Stroke(Palette.White, 2.5f);
        c.DrawRoundRect(r, h / 2, h / 2, rim);
        // The fill is a share of the 170 px inside the frame: 0.8 gives 136 px. It is not clamped,
        // so callers must keep it between 0 and 1.
        var inner = new SKRect(r.Left + 5, r.Top + 5, r.Left + 5 + (w - 10) * fill, r.Bottom - 5);
        using var bar = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0),
                [Palette.Yellow, Palette.Hex("#FF8A1F"), Palette.Red], null, SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(inner, inner.Height / 2, inner.Height / 2, bar);
    }

    /// <summary>A round badge with a lightning bolt: "the game does this for you".</summary>
    public static void AutoBadge(SKCanvas c, float x, float y)
    {
        using var disc = Style.Circle(x, y, 22);
        Style.SoftShadow(c, disc, 5, 0, 2);
        using var fill = Style.Fill(Palette.Yellow);
        c.DrawPath(disc, fill);
        using var rim = Style.Stroke(Palette.White, 3);
        // A radius of 20.5 with a 3 px stroke covers 19 to 22, so the rim ends exactly at the
        // disc's edge.
        c.DrawCircle(x, y, 20.5f, rim);
        // The points go round the bolt's outline in order; swapping two would make its edges
        // cross.
        using var bolt = Style.RoundedPolygon(1.5f,
            new SKPoint(x + 3, y - 15), new SKPoint(x - 9, y + 3), new SKPoint(x - 1, y + 3),
            new SKPoint(x - 4, y + 15), new SKPoint(x + 9, y - 3), new SKPoint(x + 1, y - 3));
        using var boltFill = Style.Fill(Palette.Navy);
        c.DrawPath(bolt, boltFill);
    }

    public static void Burst(SKCanvas c, float x, float y, float scale = 0.45f)
    {
        c.Save();
        // Puts the art's point (64, 64) on (x, y). The offset is multiplied by the scale because
        // the translation is applied in card units.
        c.Translate(x - 64 * scale, y - 64 * scale);
        c.Scale(scale, scale);
        HitEffectArt.Draw(c);
        c.Restore();
    }

    public static SKPoint P(float x, float y) => new(x, y);
}
