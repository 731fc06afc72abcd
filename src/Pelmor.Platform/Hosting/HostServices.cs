using Pelmor.Platform.Audio;
using Pelmor.Platform.Content;
using Pelmor.Platform.Device;
using Pelmor.Platform.Storage;

namespace Pelmor.Platform.Scene;

/// <summary>What a host gives the scene: content, storage, sound, device services and text measuring.</summary>
public sealed class HostServices
{
    public required Resources Resources { get; init; }
    public required DataDirectory Data { get; init; }
    public required Preferences Preferences { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IDeviceServices Device { get; init; }
    public required ITextMeasurer TextMeasurer { get; init; }
    /// <summary>True in a window; false on the headless host.</summary>
    public bool HasDisplay { get; init; }

    /// <summary>Services with no window: content found from the working folder, a temporary data folder, silence.</summary>
    public static HostServices Headless(string? dataDir = null, string? contentRoot = null) => new()
    {
        Resources = new Resources(contentRoot ?? Resources.FindContentRoot()),
        Data = new DataDirectory(dataDir ?? Path.Combine(Path.GetTempPath(), "pelmor-headless-" + Environment.ProcessId)),
        Preferences = dataDir == null ? new Preferences() : new Preferences(new DataDirectory(dataDir)),
        Audio = new SilentAudioBackend(),
        Device = new HeadlessDevice(),
        TextMeasurer = new ApproximateTextMeasurer(),
    };
}
