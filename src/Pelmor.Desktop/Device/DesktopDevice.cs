/*
 * Gives the game its view of the desktop machine. The constructor gathers the device facts once,
 * from the runtime, from Linux system files where they exist and from an id kept in the data
 * folder. Opening links and setting the clipboard report failure as false after logging a warning,
 * while screen capture and quitting are passed on to the delegates given at construction.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pelmor.Desktop.Input;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;
using Pelmor.Platform.Timing;

namespace Pelmor.Desktop.Device;

/// <summary>The desktop as the game's device: its facts, the opener for links, screen capture, the clipboard, quitting.</summary>
public sealed class DesktopDevice : IDeviceServices
{
    private const string DeviceIdFile = "device_id";

    private readonly Action<Action<byte[]?>> _requestCapture;
    private readonly Action _quit;

    public DesktopDevice(DataDirectory data, int screenWidth, int screenHeight, string graphics,
        Action<Action<byte[]?>> requestCapture, Action quit, GraphicsFacts? graphicsDetails = null)
    {
        _requestCapture = requestCapture;
        _quit = quit;
        SystemLanguage = HeadlessDevice.SystemLanguageName(CultureInfo.CurrentUICulture);
        // The product and processor lookups return null where the system files are missing or
        // unreadable, so each has a fallback: "Desktop" and the process architecture. The memory
        // figure is what the garbage collector sees as available, which can be a container's limit
        // and not the installed amount.
        Facts = new DeviceFacts(
            Model: ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "Desktop",
            Name: Environment.MachineName,
            Type: "Desktop",
            UniqueId: DeviceId(data),
            OperatingSystem: RuntimeInformation.OSDescription,
            ScreenWidth: screenWidth,
            ScreenHeight: screenHeight,
            MemoryMb: GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024),
            Graphics: graphics,
            Processor: ProcessorName() ?? RuntimeInformation.ProcessArchitecture.ToString(),
            ProcessorCount: Environment.ProcessorCount) { GraphicsDetails = graphicsDetails };
    }

    public DeviceFacts Facts { get; }
    public string SystemLanguage { get; }

    public bool OpenUrl(string url)
    {
        // The check comes before any process is started, so a refused address never reaches an
        // opener.
        if (!UrlPolicy.IsAllowed(url))
        {
            Log.Warning("DesktopDevice OpenUrl:: refused an address that is not http, https or mailto");
            return false;
        }
        // The address is one argument of the opener, never a shell command line. A web address goes
        // to the browser the user named in $BROWSER (the first of its list), else to xdg-open.
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The pattern needs at least one entry: "one:two" picks "one", while an unset variable or
        // one holding only colons and spaces keeps the system opener. Mail addresses skip the
        // variable because it names a browser.
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)
            && Environment.GetEnvironmentVariable("BROWSER")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) is [var browser, ..])
            opener = browser;
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        // ArgumentList does the quoting, so spaces or quotes in the address cannot split it into
        // further arguments.
        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            if (process == null) return false;
            // Reap it off the frame so it never lingers as a zombie.
            Background.Run("DesktopDevice OpenUrl", () =>
            {
                using (process) process.WaitForExit();
            });
            // True means that the opener started; its exit code is not looked at.
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // A missing opener program surfaces as Win32Exception, so this is the ordinary path on
            // a machine without one.
            Log.Warning("DesktopDevice OpenUrl:: no program to open links (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// The picture arrives through the callback and not as a return value, and the callback must
    /// accept null.
    /// </summary>
    public void CaptureScreen(Action<byte[]?> done) => _requestCapture(done);

    public bool SetClipboard(string text)
    {
        // SDL returns 0 for success, and null text is sent as an empty string.
        try { return Sdl.SetClipboardText(text ?? "") == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("DesktopDevice SetClipboard:: " + e.Message);
            return false;
        }
    }

    public void Quit() => _quit();

    /// <summary>A random id made on first run and kept in the data folder; nothing about the machine leaves it.</summary>
    private static string DeviceId(DataDirectory data)
    {
        try
        {
            if (data.Exists(DeviceIdFile))
            {
                var known = data.ReadAllText(DeviceIdFile).Trim();
                // Only 32 hexadecimal digits without hyphens are accepted. Anything else, such as
                // an emptied or damaged file, falls through and is overwritten with a new id.
                if (Guid.TryParseExact(known, "N", out _)) return known;
            }
            var id = Guid.NewGuid().ToString("N");
            data.WriteAllText(DeviceIdFile, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DesktopDevice:: device id not kept (" + e.Message + ")");
            // This id is not stored, so it lasts only for this run and the next start may report
            // another.
            return Guid.NewGuid().ToString("N");
        }
    }

    private static string? ProcessorName()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return null;
            // The file repeats the entry for each logical processor, and the first match is
            // enough. "model name : Foo 3" yields "Foo 3"; without a colon IndexOf gives -1, so
            // the slice starts at 0 and keeps the whole line.
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal))
                    return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var line = File.ReadLines(path).FirstOrDefault()?.Trim();
            // A blank first line counts as no value, so the caller's fallback applies instead of
            // an empty name.
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
