using System.Numerics;

namespace Pelmor.Game.Match;

/// <summary>
/// Where the power bar stands while a shot is charged. Shots are charged in front of the rival
/// goal, right under the score, the clock and the pause and leave buttons; drawn at the finger
/// the bar covered them. It stands beside the finger instead, on the side with more room, and
/// always inside the pitch below the top strip of the display.
/// </summary>
public static class PowerBarPlacement
{
    /// <summary>The strip along the top edge that the score panel and the round buttons take.</summary>
    public const float TopStrip = 130f;
    /// <summary>Room between the finger and the bar's near end, so the finger never hides it.</summary>
    public const float FingerGap = 70f;
    /// <summary>Distance kept from the pitch's edges.</summary>
    public const float EdgeMargin = 10f;

    /// <summary>The centre of the bar for a finger at <paramref name="pointer"/>, in the display's layout units.</summary>
    public static Vector2 centre(Vector2 pointer, Vector2 barSize, Vector2 pitchSize)
    {
        var half = barSize / 2;
        var toRight = pointer.X <= pitchSize.X / 2;
        var x = toRight ? pointer.X + FingerGap + half.X : pointer.X - FingerGap - half.X;
        x = Math.Clamp(x, EdgeMargin + half.X, pitchSize.X - EdgeMargin - half.X);
        var lowest = EdgeMargin + half.Y;
        var highest = pitchSize.Y - TopStrip - half.Y;
        var y = Math.Clamp(pointer.Y, lowest, highest);
        // Too near the middle for the bar to stand beside the finger: it goes below it.
        if (MathF.Abs(x - pointer.X) < half.X + FingerGap / 2)
            y = Math.Clamp(pointer.Y - FingerGap - half.Y, lowest, highest);
        return new Vector2(x, y);
    }
}
