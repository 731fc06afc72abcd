using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>
/// The main and second colour of each jersey, by jersey id. The jersey pictures are painted in
/// these colours, and the footballers on the pitch wear the main one, so the kit a player unlocked
/// is the kit the team plays in.
/// </summary>
public static class JerseyKit
{
    // 0 blue, 1 red, 2 white with green stripes, 3 navy with yellow hoops, 4 red and white halves,
    // 5 white with a red sash, 6 yellow with blue sleeves, 7 purple with a gold chevron,
    // 8 sky blue and white quarters, 9 black with gold pinstripes.
    private static readonly (string main, string second)[] Colours =
    [
        ("#0079D6", "#0079D6"),
        ("#FA2C08", "#FA2C08"),
        ("#FFFFFF", "#1F9D55"),
        ("#14254D", "#FFD44D"),
        ("#FA2C08", "#FFFFFF"),
        ("#FFFFFF", "#FA2C08"),
        ("#FFD44D", "#0079D6"),
        ("#5B2E8C", "#F5C542"),
        ("#62BCF5", "#FFFFFF"),
        ("#1A1F2E", "#F5C542"),
    ];

    public static int count => Colours.Length;

    /// <summary>The main colour as "#RRGGBB"; an unknown id wears the first jersey's.</summary>
    public static string mainHex(int jerseyId) => Entry(jerseyId).main;

    /// <summary>The second colour (stripes, sleeves, trim pattern) as "#RRGGBB".</summary>
    public static string secondHex(int jerseyId) => Entry(jerseyId).second;

    public static Color main(int jerseyId) => Color.TryParseHtml(mainHex(jerseyId), out var c) ? c : Color.White;

    private static (string main, string second) Entry(int jerseyId) =>
        jerseyId >= 0 && jerseyId < Colours.Length ? Colours[jerseyId] : Colours[0];
}
