/*
 * Holds the user and team records in plain properties so that connector tests can set them up and
 * read them back. Saves, screen refreshes and alerts have no effect beyond being counted or
 * listed. Time comes from a field that moves only when a test sets it. Nothing clears the
 * counters, so a test that checks them needs a fresh instance.
 */
using System.Text.Json;
using Pelmor.Game.Services;

namespace Pelmor.Tests.Services;

/// <summary>The saved user and team records as the Facebook connector sees them, kept in memory, with what was called.</summary>
public sealed class FakeGameState : IFacebookGameState
{
    public string fbId { get; set; } = "";
    public string name { get; set; } = "";
    public string email { get; set; } = "";
    public string gender { get; set; } = "";
    public string photoUrl { get; set; } = "";
    /// <summary>
    /// This value and the time zone's 100 are the same ones resetUser writes, so a new record and a
    /// cleared one look alike.
    /// </summary>
    public int ageRange { get; set; } = -1;
    public int timeZone { get; set; } = 100;
    public double lastUpdatedTime { get; set; }
    public string managerName { get; set; } = "Manager";
    public string teamPhotoUrl { get; set; } = "";

    public int saves;
    public int screenRefreshes;
    public readonly List<string> alerts = new();
    public double clock = 1_766_500_000;

    /// <summary>
    /// Leaves managerName and teamPhotoUrl alone, since they belong to the team; what happens to
    /// them at logout is up to the caller.
    /// </summary>
    public void resetUser()
    {
        fbId = name = email = gender = photoUrl = "";
        ageRange = -1;
        timeZone = 100;
        lastUpdatedTime = 0;
    }

    public string userToJson() => JsonSerializer.Serialize(new { fbId, name, photoUrl, gender, email, lastDeviceUId = "", lastUpdatedTime, ageRange, timeZone });
    public void saveGameState() => saves++;
    public void updateCurrentScreen() => screenRefreshes++;
    public void showAlert(string textKey) => alerts.Add(textKey);

    public (string title, string text) shareTexts(int shareType) => ("Yıldızlar", "kind " + shareType);

    public string toShortPersonName(string n)
    {
        // Dropping empty parts matters, because p[0] would throw on the empty string between two
        // spaces. "Ayşe Yılmaz" becomes "Ayşe" + " Y. ".
        var parts = n.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length <= 1 ? n : parts[0] + string.Concat(parts.Skip(1).Select(p => " " + p[0] + ". "));
    }

    public double nowUnixTimestamp() => clock;
}
