namespace Pelmor.Game.Match;

/// <summary>
/// Identity and progression of one team: the user's own (saved in the game state), a rival's
/// (received over the network) or a bot's. Field order is the order of its JSON form.
/// </summary>
[Serializable]
public sealed class TeamInfoData
{
    public string teamName = "Guest Team";
    public string managerName = "Manager";
    public string stadName = "Stad";
    public string photoUrl = "";
    public string readyFormationName = "F_3_0_0";
    public int fans;
    public int level = 1;
    public int star;
    public int stadId = 1001;
    public int jerseyId;
    public PlayerSpeed speed = PlayerSpeed.playerSpeedEasy;

    public TeamInfoData Clone() => (TeamInfoData)MemberwiseClone();
}
