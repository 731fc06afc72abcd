using System.Globalization;
using System.Runtime.InteropServices;
using Pelmor.Desktop.Input;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// What the OpenGL driver under the window says of itself, for the testers' console and crash
/// reports. Read once, on the drawing thread with the window's context current.
/// </summary>
internal static class GlFacts
{
    private const uint GlVendor = 0x1F00;
    private const uint GlVersion = 0x1F02;
    private const uint GlShadingLanguageVersion = 0x8B8C;
    private const uint GlMaxTextureSize = 0x0D33;

    /// <summary>Texture sides the window's graphics profile (Reach) allows, whatever the card can.</summary>
    public const int ProfileMaxTextureSize = 2048;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringFn(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetIntegervFn(uint name, out int value);

    public static GraphicsFacts? Read()
    {
        try
        {
            var getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(Proc("glGetString"));
            var getIntegerv = Marshal.GetDelegateForFunctionPointer<GetIntegervFn>(Proc("glGetIntegerv"));
            string Text(uint name) => Marshal.PtrToStringUTF8(getString(name))?.Trim() ?? "";
            var version = Text(GlVersion);
            getIntegerv(GlMaxTextureSize, out var maxTexture);
            var major = LeadingNumber(version, out var minor);
            return new GraphicsFacts(
                Type: version.Contains("OpenGL ES", StringComparison.Ordinal) ? "OpenGLES" : "OpenGL",
                Vendor: Text(GlVendor),
                Version: version.Length == 0 ? "" : "OpenGL " + version,
                MemoryMb: null, // no standard query; the vendor extensions differ
                MultiThreaded: false, // the window draws on its one thread
                ShaderLevel: ShaderLevel(Text(GlShadingLanguageVersion)),
                MaxTextureSize: maxTexture > 0 ? Math.Min(maxTexture, ProfileMaxTextureSize) : ProfileMaxTextureSize,
                NpotSupport: major >= 2 ? "Full" : "Restricted",
                ImageEffects: true, // the screenshot and capture read the drawn frame back
                Instancing: false,  // not in the Reach profile
                Shadows: false);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException or MarshalDirectiveException)
        {
            Log.Warning("GlFacts:: the driver's facts are not readable (" + e.Message + ")");
            return null;
        }
    }

    private static IntPtr Proc(string name)
    {
        var p = Sdl.GetGlProcAddress(name);
        return p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(name);
    }

    /// <summary>"4.50 Mesa" → 45: the shading language's major and first minor digit.</summary>
    internal static int? ShaderLevel(string glsl)
    {
        var major = LeadingNumber(glsl, out var minor);
        return major > 0 ? major * 10 + Math.Min(9, minor >= 10 ? minor / 10 : minor) : null;
    }

    private static int LeadingNumber(string text, out int minor)
    {
        minor = 0;
        var start = 0;
        while (start < text.Length && !char.IsAsciiDigit(text[start])) start++;
        var parts = text[start..].Split(' ')[0].Split('.');
        if (parts.Length == 0 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)) return 0;
        if (parts.Length > 1) int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out minor);
        return major;
    }
}
