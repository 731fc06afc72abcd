using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Services;

/// <summary>Small stateless helpers used all over the game.</summary>
public static partial class ExtensionMethods
{
    private static readonly JsonSerializerOptions CloneOptions = new() { IncludeFields = true };

    /// <summary>Shuffles a list in place (Fisher–Yates) with a fresh clock-seeded generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var rng = new Random();
        var n = list.Count;
        while (n > 1)
        {
            var k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A new dictionary with the same entries in a random order.</summary>
    public static Dictionary<TKey, TValue> Shuffle<TKey, TValue>(this IDictionary<TKey, TValue> source) where TKey : notnull
    {
        var rng = new Random();
        var keyed = source.Select(e => (order: rng.Next(), entry: e)).OrderBy(x => x.order);
        var result = new Dictionary<TKey, TValue>(source.Count);
        foreach (var (_, entry) in keyed) result[entry.Key] = entry.Value;
        return result;
    }

    /// <summary>
    /// A deep copy through a JSON round trip of the public fields and properties. It reads back only
    /// what it wrote itself; serialiser errors reach the caller.
    /// </summary>
    public static T DeepClone<T>(this T input)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(input, CloneOptions);
        return JsonSerializer.Deserialize<T>(json, CloneOptions)!;
    }

    /// <summary>
    /// A fan count for display: 1,234 · 15K · 250K · 1.5M · 150M, in the current culture's
    /// separators. Text that is no number comes back as it was.
    /// </summary>
    public static string ToFormatedDigit(this string digit)
    {
        if (!double.TryParse(digit, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) &&
            !double.TryParse(digit, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
            return digit;
        if (!double.IsFinite(value)) return digit;
        var a = Math.Abs(Math.Truncate(value));
        var culture = CultureInfo.CurrentCulture;
        if (a >= 100_000_000) return (a / 1_000_000d).ToString("0.#M", culture);
        if (a >= 1_000_000) return (a / 1_000_000d).ToString("0.##M", culture);
        if (a >= 100_000) return (a / 1_000d).ToString("0.#K", culture);
        if (a >= 10_000) return (a / 1_000d).ToString("0.##K", culture);
        return a.ToString("#,0", culture);
    }

    /// <summary>"Ada Lovelace" → "Ada L. ": the first name and the initials of the others.</summary>
    public static string ToShortPersonName(this string nameStr)
    {
        var parts = nameStr.Split(' ');
        if (parts.Length == 1) return nameStr;
        var result = parts[0];
        for (var i = 1; i < parts.Length; i++)
            if (parts[i].Length > 0) result += " " + parts[i][0] + ". ";
        return result;
    }

    /// <summary>Whole seconds from 1970-01-01 00:00 to the date's own clock reading (no time-zone conversion).</summary>
    public static double ConvertToUnixTimestamp(this DateTime date) =>
        Math.Floor((date - new DateTime(1970, 1, 1, 0, 0, 0, date.Kind)).TotalSeconds);

    public static string ToMonthName(this DateTime date) => CultureInfo.CurrentCulture.DateTimeFormat.GetMonthName(date.Month);

    public static string ToShortMonthName(this DateTime date) => CultureInfo.CurrentCulture.DateTimeFormat.GetAbbreviatedMonthName(date.Month);

    public static string ReverseString(this string s)
    {
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    private static readonly Regex EMail = new(
        @"^[a-z0-9!#$%&'*+/=?^_`{|}~-]+(\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@([a-z0-9]([a-z0-9-]*[a-z0-9])?\.)+[a-z0-9]([a-z0-9-]*[a-z0-9])?$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    public static bool IsValidEMail(this string s)
    {
        try { return EMail.IsMatch(s); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>At least six characters with a lower-case letter, an upper-case letter and a digit.</summary>
    public static bool isValidPassword(this string s) =>
        s.Length >= 6 && s.Any(char.IsLower) && s.Any(char.IsUpper) && s.Any(char.IsDigit);

    /// <summary>A traffic-light colour for a value: green above 74, yellow from 40, red below.</summary>
    public static void updateValueColor(this Image img, int value)
    {
        var html = value > 74 ? "#7CC843FF" : value >= 40 ? "#C8C343FF" : "#C84343FF";
        if (Color.TryParseHtml(html, out var c)) img.Color = c;
    }

    public static TransformData getTransformData(this Node element) => new()
    {
        localPosition = new Vector3(element.LocalPosition, 0),
        localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, element.Rotation * (MathF.PI / 180f)),
        localScale = new Vector3(element.LocalScale, 1),
        sizeDelta = element.Size,
        anchoredPosition = element.LocalPosition,
        anchorMax = element.Pivot,
        anchorMin = element.Pivot,
    };

    public static void setTransformData(this Node element, TransformData data)
    {
        element.LocalPosition = new Vector2(data.localPosition.X, data.localPosition.Y);
        element.Rotation = ZDegrees(data.localRotation);
        element.LocalScale = new Vector2(data.localScale.X, data.localScale.Y);
        element.Size = data.sizeDelta;
        element.LocalPosition = data.anchoredPosition;
        element.Pivot = data.anchorMin;
    }

    private static float ZDegrees(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
}
