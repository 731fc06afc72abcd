namespace Pelmor.Game.Services;

/// <summary>
/// What the Facebook connector needs from the rest of the game: the saved user record and team
/// record it fills, and the save, screen refresh, alert and helpers it calls. The game manager
/// implements it over its live game state.
/// </summary>
public interface IFacebookGameState
{
    // Fields of the saved User record.
    string fbId { get; set; }
    string name { get; set; }
    string email { get; set; }
    string gender { get; set; }
    string photoUrl { get; set; }
    int ageRange { get; set; }
    int timeZone { get; set; }
    double lastUpdatedTime { get; set; }

    // Fields of the saved team record.
    string managerName { set; }
    string teamPhotoUrl { set; }

    /// <summary>Replaces the User record by a fresh one (texts empty, ageRange -1, timeZone 100).</summary>
    void resetUser();

    /// <summary>The User record as the JSON object the cloud database keeps.</summary>
    string userToJson();

    void saveGameState();
    void updateCurrentScreen();

    /// <summary>The alert popup with only an OK button, animated, showing the translation of the key.</summary>
    void showAlert(string textKey);

    /// <summary>ExtensionMethods.ToShortPersonName.</summary>
    string toShortPersonName(string name);

    /// <summary>The texts of a share's result page: its title (the team) and its line (the record).</summary>
    (string title, string text) shareTexts(int shareType);

    /// <summary>ExtensionMethods.ConvertToUnixTimestamp of the local time now.</summary>
    double nowUnixTimestamp();
}
