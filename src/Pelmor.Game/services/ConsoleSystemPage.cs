using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pelmor.Platform.Device;

namespace Pelmor.Game.Services;

/// <summary>
/// The debug console's page of device facts: one labelled line per fact, in a fixed order. The
/// labels carry colour markup; the page draws it as coloured labels, reports drop it.
/// </summary>
public static partial class ConsoleSystemPage
{
    /// <summary>What the host does not tell us is shown as this rather than guessed.</summary>
    public const string Unknown = "unknown";

    public readonly record struct Entry(string Name, string Label, string Value);

    public static IReadOnlyList<Entry> Entries(DeviceFacts facts)
    {
        var inv = CultureInfo.InvariantCulture;
        var g = facts.GraphicsDetails;
        string Known(string? value) => string.IsNullOrEmpty(value) ? Unknown : value;
        string Flag(bool? value) => value is bool b ? (b ? "True" : "False") : Unknown;
        return
        [
            Of("deviceModel", facts.Model),
            // The stray "+ " is how testers have always seen this label.
            new Entry("deviceName", "<color=blue>deviceName:</color> + ", facts.Name),
            Of("deviceType", facts.Type),
            Of("deviceUniqueIdentifier", facts.UniqueId),
            Of("operatingSystem", facts.OperatingSystem),
            Of("currentResolution", facts.ScreenWidth.ToString(inv) + " x " + facts.ScreenHeight.ToString(inv)),
            Of("systemMemorySize", facts.MemoryMb.ToString(inv)),
            Of("graphicsDeviceName", facts.Graphics),
            Of("graphicsDeviceType", Known(g?.Type)),
            Of("graphicsDeviceVendor", Known(g?.Vendor)),
            Of("graphicsDeviceVersion", Known(g?.Version)),
            Of("graphicsMemorySize", Known(g?.MemoryMb?.ToString(inv))),
            Of("graphicsMultiThreaded", Flag(g?.MultiThreaded)),
            Of("graphicsShaderLevel", Known(g?.ShaderLevel?.ToString(inv))),
            // The same figure as the crash reports' device line.
            Of("maxTextureSize", Shell.DeviceInfoText.maxTextureSize(facts).ToString(inv)),
            Of("npotSupport", Known(g?.NpotSupport)),
            Of("processorCount", facts.ProcessorCount.ToString(inv)),
            Of("processorType", facts.Processor),
            Of("supportsImageEffects", Flag(g?.ImageEffects)),
            Of("supportsInstancing", Flag(g?.Instancing)),
            Of("supportsShadows", Flag(g?.Shadows)),
        ];
    }

    /// <summary>The page as text: each label, its value and a line break.</summary>
    public static string Text(IReadOnlyList<Entry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries) sb.Append(e.Label).Append(e.Value).Append('\n');
        return sb.ToString();
    }

    /// <summary>The text without its colour markup, as a report carries it.</summary>
    public static string PlainText(string text) => Markup().Replace(text, "");

    private static Entry Of(string name, string value) =>
        new(name, "<color=blue>" + name + ":</color> ", string.IsNullOrEmpty(value) ? Unknown : value);

    [GeneratedRegex("</?color(=[^>]*)?>")]
    private static partial Regex Markup();
}
