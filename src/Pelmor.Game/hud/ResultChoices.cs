namespace Pelmor.Game.Hud;

/// <summary>Which follow-ups the result panel offers.</summary>
public readonly record struct ResultChoices(bool playAgain, bool findAnotherRival, bool share)
{
    /// <summary>Sharing is offered from this team level on.</summary>
    public const int ShareFromLevel = 3;

    /// <summary>
    /// Online: play again (until the rival leaves) and find another. Offline quick match: find
    /// another. Cup: after a win find another (the next rival), after a draw or loss play again.
    /// A win from level 3 on may also be shared.
    /// </summary>
    public static ResultChoices For(bool singleUser, bool cupActive, int myScore, int rivalScore, int userLevel)
    {
        var playAgain = true;
        var findAnother = true;
        if (singleUser)
        {
            playAgain = false;
            if (cupActive)
            {
                findAnother = false;
                playAgain = true;
            }
        }
        var won = myScore > rivalScore;
        if (won && singleUser && cupActive)
        {
            findAnother = true;
            playAgain = false;
        }
        var share = won && userLevel >= ShareFromLevel;
        return new ResultChoices(playAgain, findAnother, share);
    }
}
