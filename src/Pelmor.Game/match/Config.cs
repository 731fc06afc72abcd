/*
 * Supplies the match's fixed grid numbers, the paths of two local files and the values that can be
 * tuned from the backend. The tunable getters look up their key through ServerConnector, the
 * numeric ones by way of two small helpers that hold the conversion rules. Two reads of the same
 * getter can differ if the fetched value changes in between, so code that needs a steady value
 * must copy it once.
 */
using System.Numerics;
using Pelmor.Game.Services;
using Pelmor.Platform.Storage;

namespace Pelmor.Game.Match;

/// <summary>
/// The game's fixed layout constants and the getters of its remotely tunable values. Tunables are
/// read through the backend client on every access; nothing is cached here.
/// </summary>
public static class Config
{
    // Layout units: the 1080 × 1920 portrait reference layout.
    public static readonly Vector2 gameSize = new(1080, 1920);
    /// <summary>
    /// Distance between neighbouring spots of a row, in layout units. The next two values are
    /// worked out from it by hand (65 / 2 = 32.5 and 65 × 2 / 3 ≈ 43.3), so they must change with
    /// it. Match also uses it as the reach within which a player can take the ball.
    /// </summary>
    public const float spotSize = 65f;
    public const float halfSpotSize = 32.5f;
    public const float twoOfThirdSpotSize = 43.3f;
    /// <summary>
    /// Shift of an indented row as a share of spotSize: 65 × 0.5 = 32.5, which is why the goal
    /// spots start at x 395 in row 0 but at 427.5 in row 27.
    /// </summary>
    public const float spotIndentMultiply = 0.5f;
    public const byte spotColmCount = 15;
    /// <summary>
    /// Rows run from 0 to 27. With 15 columns that makes 420 spots, more than a byte can number, so
    /// a spot index needs an int.
    /// </summary>
    public const byte spotRowCount = 28;
    public const byte playerCount = 4;
    /// <summary>
    /// In seconds. During online play Match disconnects after this long without a rival command,
    /// and the same limit caps the total time spent in the background.
    /// </summary>
    public const byte noDataFromRivalDisconnectTime = 7;

    /// <summary>The app's persistent data folder; set at start-up, the platform default until then.</summary>
    public static string persistentDataPath { get; set; } = DataDirectory.DefaultPath();

    /// <summary>
    /// Composed on each read, so a changed data folder applies at once, but files already written
    /// stay in the old one.
    /// </summary>
    public static string GameSavePath => persistentDataPath + "/pelmor_savedgamejson.dat";
    public static string UserImagePath => persistentDataPath + "/pelmor_userimage.dat";

    /// <summary>
    /// The cast drops the fraction towards zero: a configured 2.9 is read as 2.
    /// </summary>
    private static int Int(string key) => (int)ServerConnector.getConfigValue(key).DoubleValue;
    private static float Float(string key) => (float)ServerConnector.getConfigValue(key).DoubleValue;

    public static string forceUpdate => ServerConnector.getConfigValue(ServerConnector.RConfigForceUpdate).StringValue;
    public static int serverPort => Int(ServerConnector.RConfigServerPort);
    public static string serverUri => ServerConnector.getConfigValue(ServerConnector.RConfigServerUri).StringValue;
    public static int rivalSearchTimeout => Int(ServerConnector.RConfigSearchingTimeOut);
    public static int AIBeginner => Int(ServerConnector.RConfigAIBegginer);
    public static int AIEasy => Int(ServerConnector.RConfigAIEasy);
    public static int AINormal => Int(ServerConnector.RConfigAINormal);
    public static int AIHard => Int(ServerConnector.RConfigAIHard);
    public static int AIVeryHard => Int(ServerConnector.RConfigAIVeryHard);
    public static float AISeingGoalMin => Float(ServerConnector.RConfigAISeingGoalMin);
    public static float AISeingGoalMax => Float(ServerConnector.RConfigAISeingGoalMax);
    public static float AIGoalDistMin => Float(ServerConnector.RConfigAIGoalDistMin);
    public static float AIGoalDistMax => Float(ServerConnector.RConfigAIGoalDistMax);
    public static float AISafeAroundMin => Float(ServerConnector.RConfigAISafeAroundMin);
    public static float AISafeAroundMax => Float(ServerConnector.RConfigAISafeAroundMax);
    /// <summary>
    /// Match's constructor copies this and the next two into the settings of the user's own team.
    /// </summary>
    public static float AIMyGoalDist => Float(ServerConnector.RConfigAIMyGoalDist);
    public static float AIMySeingGoal => Float(ServerConnector.RConfigAIMySeingGoal);
    public static float AIMySafeAround => Float(ServerConnector.RConfigAIMySafeAround);
    /// <summary>
    /// In seconds; readyMatch copies it into the countdown, so a later change leaves a running
    /// match alone.
    /// </summary>
    public static float matchTime => Float(ServerConnector.RConfigMatchTime);
    public static int ballPassSpeed => Int(ServerConnector.RConfigBallPassSpeed);
    public static int ballMoveSpeed => Int(ServerConnector.RConfigBallMoveSpeed);
    public static int playerSpeedBeginner => Int(ServerConnector.RConfigPlayerSpeedBeginner);
    public static int playerSpeedEasy => Int(ServerConnector.RConfigPlayerSpeedEasy);
    public static int playerSpeedNormal => Int(ServerConnector.RConfigPlayerSpeedNormal);
    public static int playerSpeedHard => Int(ServerConnector.RConfigPlayerSpeedHard);
    public static int playerSpeedVeryHard => Int(ServerConnector.RConfigPlayerSpeedVeryHard);
    public static int playerMaxShootPower => Int(ServerConnector.RConfigPlayerMaxShootSpeed);
    public static int playerMinShootPower => Int(ServerConnector.RConfigPlayerMinShootSpeed);
    public static int fansCountGoal => Int(ServerConnector.RConfigFansCountGoal);
    public static int fansCountWin => Int(ServerConnector.RConfigFansCountWin);
    public static int fansCountMatch => Int(ServerConnector.RConfigFansCountMatch);
    public static int fansRequiredLevel => Int(ServerConnector.RConfigFansRequiredLevel);
    public static int matchCountForAdStart => Int(ServerConnector.RConfigMatchCountForAdStart);
    /// <summary>Seconds a computer carrier may keep the ball without getting nearer the rival goal.</summary>
    public static float AIHoldSeconds => Float(ServerConnector.RConfigAIHoldSeconds);
}
