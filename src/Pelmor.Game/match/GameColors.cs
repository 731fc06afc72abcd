/*
 * Holds the shared pitch and team colours, which init fills by parsing hex strings; a colour
 * copied before that call stays transparent.
 */
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>The five match colours; transparent black until <see cref="init"/> runs at start-up.</summary>
public static class GameColors
{
    public static Color PitchPass { get; private set; } = Color.Clear;
    public static Color PitchRun { get; private set; } = Color.Clear;
    public static Color PitchShoot { get; private set; } = Color.Clear;
    public static Color MyTeam { get; private set; } = Color.Clear;
    public static Color RivalTeam { get; private set; } = Color.Clear;

    public static void init()
    {
        PitchPass = Parse("#FFD44D");
        PitchRun = Parse("#62BCF5");
        PitchShoot = Parse("#EF462D");
        // Same values as the main colours of jerseys 0 and 1 in JerseyKit.
        MyTeam = Parse("#0079D6");
        RivalTeam = Parse("#FA2C08");
    }

    /// <summary>
    /// Unreadable text gives transparent instead of an exception, so a mistyped colour shows up as
    /// something invisible.
    /// </summary>
    private static Color Parse(string html) => Color.TryParseHtml(html, out var c) ? c : Color.Clear;
}
