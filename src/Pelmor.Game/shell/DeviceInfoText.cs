using System.Globalization;
using Pelmor.Platform.Device;

namespace Pelmor.Game.Shell;

/// <summary>The device facts line of crash reports: "key : value" pairs joined by a comma and two blanks.</summary>
public static class DeviceInfoText
{
    /// <summary>Largest texture side the window draws with (its graphics profile allows 2048).</summary>
    public const int MaxTextureSize = 2048;

    /// <summary>The driver's figure where the host read it, else the profile's limit.</summary>
    public static int maxTextureSize(DeviceFacts facts) => facts.GraphicsDetails?.MaxTextureSize ?? MaxTextureSize;

    public static string Build(DeviceFacts facts)
    {
        var entries = new (string key, string value)[]
        {
            ("deviceModel", facts.Model),
            ("deviceName", facts.Name),
            ("deviceType", facts.Type),
            ("deviceUniqueIdentifier", facts.UniqueId),
            ("operatingSystem", facts.OperatingSystem),
            ("currentResolution", facts.ScreenWidth.ToString(CultureInfo.InvariantCulture) + " x " + facts.ScreenHeight.ToString(CultureInfo.InvariantCulture)),
            ("systemMemorySize", facts.MemoryMb.ToString(CultureInfo.InvariantCulture)),
            ("maxTextureSize", maxTextureSize(facts).ToString(CultureInfo.InvariantCulture)),
            ("graphicsDeviceName", facts.Graphics),
        };
        return string.Join(",  ", entries.Select(e => e.key + " : " + e.value));
    }
}
