namespace Pelmor.Game.Progress;

/// <summary>The player's social-network profile; also the user record of the cloud backend.</summary>
[Serializable]
public sealed class User
{
    public string fbId = "";
    public string name = "";
    public string photoUrl = "";
    public string gender = "";
    public string email = "";
    /// <summary>The device's unique identifier, stamped at every save.</summary>
    public string lastDeviceUId = "";
    /// <summary>Unix seconds of the last profile fetch; 0 means never fetched.</summary>
    public double lastUpdatedTime;
    /// <summary>-1 until the social network tells us.</summary>
    public int ageRange = -1;
    /// <summary>100 until the social network tells us.</summary>
    public int timeZone = 100;
}
