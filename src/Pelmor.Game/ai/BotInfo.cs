namespace Pelmor.Game.AI;

/// <summary>One entry of the bot roster: who a computer team is and how it looks.</summary>
[Serializable]
public sealed class BotInfo
{
    public string teamName = "";
    /// <summary>Full name; shortened ("Deniz K. ") on the team record.</summary>
    public string managerName = "";
    public string stadName = "";
    /// <summary>Manager photo, a sprite under "bots/".</summary>
    public string photo = "";
    public int stadId = 1001;
    public int jerseyId;
}
