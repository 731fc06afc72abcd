using System.Text.Json;

namespace Pelmor.Game.Services;

/// <summary>
/// A profile reply of the social network, read into what the user record takes. Members that may
/// be missing stay null so the record keeps its value; e-mail and gender read as empty text.
/// </summary>
public sealed record FacebookProfile(string id, string name, string email, string gender, int? ageRange, int? timeZone, string? photoUrl)
{
    /// <summary>Reads a reply; null when it is not a JSON object with an "id" and a "name".</summary>
    public static FacebookProfile? Parse(string rawJson)
    {
        try
        {
            using var doc = JsonDocument.Parse(rawJson);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var id = Text(root, "id");
            var name = Text(root, "name");
            if (id == null || name == null) return null;

            int? ageRange = null;
            if (root.TryGetProperty("age_range", out var age) && age.ValueKind == JsonValueKind.Object
                && age.TryGetProperty("min", out var min) && min.ValueKind == JsonValueKind.Number && min.TryGetInt32(out var m))
                ageRange = m;

            // The network reports offsets such as 5.5 or 5.75; the record holds whole hours,
            // so they are rounded to the nearest hour.
            int? timeZone = null;
            if (root.TryGetProperty("timezone", out var tz) && tz.ValueKind == JsonValueKind.Number && tz.TryGetDouble(out var hours)
                && Math.Abs(hours) <= 24)
                timeZone = (int)Math.Round(hours, MidpointRounding.AwayFromZero);

            string? photoUrl = null;
            if (root.TryGetProperty("picture", out var pic) && pic.ValueKind == JsonValueKind.Object
                && pic.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
                photoUrl = Text(data, "url");

            return new FacebookProfile(id, name, Text(root, "email") ?? "", Text(root, "gender") ?? "", ageRange, timeZone, photoUrl);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement obj, string member) =>
        obj.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
