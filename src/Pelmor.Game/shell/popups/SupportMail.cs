using System.Text;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Shell;

/// <summary>
/// The e-mail to support: room for the player's words, then the user id, the build and the
/// encrypted game state, so support can see (and restore) exactly what the player has. A mail
/// link cannot carry attachments, so the state travels in the body. Where no mail program
/// opens, the text goes to the clipboard and an alert says where to send it.
/// </summary>
public static class SupportMail
{
    public const string Subject = "Pelmor Game Support";
    public const int BlankLines = 16;

    /// <summary>Where support mail goes; a deployment setting.</summary>
    public static string address =
        Environment.GetEnvironmentVariable("PELMOR_SUPPORT_EMAIL") is { Length: > 0 } a ? a : "support@pelmor.app";

    public static string body(string userId, string gameVersion, int gameBuild, string encryptedState)
    {
        var b = new StringBuilder();
        b.Append("**** ").Append("SUPPORT_WRITE_COMMENT".Translate()).Append(" **** \n \n");
        for (var i = 0; i < BlankLines; i++) b.Append("\n ");
        b.Append("**** ").Append("SUPPORT_DONT_REMOVE".Translate()).Append(" **** \n");
        b.Append(userId).Append('\n');
        b.Append(gameVersion).Append(" : ").Append(gameBuild.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("\n \n");
        b.Append(encryptedState).Append("\n \n \n \n");
        return b.ToString();
    }

    /// <summary>
    /// The mailto link. Subject and body are escaped one by one, so an "&amp;", "#" or "+" in a
    /// text (Base64 has the last) stays part of it instead of ending it.
    /// </summary>
    public static string link(string to, string mailBody) =>
        "mailto:" + to + "?subject=" + Uri.EscapeDataString(Subject) + "&body=" + Uri.EscapeDataString(mailBody);

    /// <summary>How the mail was handed on, for the caller's alert.</summary>
    public enum Outcome { Opened, Copied, Failed }

    /// <summary>Opens the mail program with the support mail, or copies its text where none opens.</summary>
    public static Outcome send(IDeviceServices device, string userId) => send(device, userId, GameStateUtil.getEncrGameState());

    /// <summary>The same with another encrypted state in the body, such as a save file that would not load.</summary>
    public static Outcome send(IDeviceServices device, string userId, string encryptedState)
    {
        var owner = GameStateUtil.owner;
        var text = body(userId, owner.GameVersion, owner.GameBuild, encryptedState);
        if (device.OpenUrl(link(address, text))) return Outcome.Opened;
        Log.Warning("SupportMail:: no mail program opened, copying the mail instead");
        return device.SetClipboard("To: " + address + "\nSubject: " + Subject + "\n\n" + text) ? Outcome.Copied : Outcome.Failed;
    }
}
