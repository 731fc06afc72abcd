using System.Runtime.InteropServices;
using Pelmor.Desktop.Input;
using Pelmor.Platform.Logging;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// A colour buffer the size of the back buffer, outside the window, for the part of the frame that
/// stays the same from frame to frame: it is drawn once and then copied into the back buffer every
/// frame. A software rasteriser copies those pixels at a fraction of what shading them again costs
/// (a full-screen picture: about a third). Drawn with the same device calls as the back buffer, in
/// the same orientation, so a copy puts every pixel where drawing it directly would have.
/// MonoGame has no call for a framebuffer copy; these few GL calls go to the driver directly and
/// leave every binding as they found it.
/// </summary>
internal sealed class OffscreenBuffer : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebufferBinding = 0x8CA6;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRenderbufferBinding = 0x8CA7;
    private const uint GlRgba8 = 0x8058;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlScissorTest = 0x0C11;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GenFn(int n, out uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void DeleteFn(int n, in uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void BindFn(uint target, uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void StorageFn(uint target, uint format, int width, int height);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void AttachFn(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate uint StatusFn(uint target);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void BlitFn(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void CapFn(uint cap);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate byte IsEnabledFn(uint cap);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GetIntegervFn(uint name, out int value);

    /// <summary>The GL entry points, looked up once; null where the driver lacks one (then no buffer is made).</summary>
    private sealed record Gl(GenFn GenFramebuffers, DeleteFn DeleteFramebuffers, BindFn BindFramebuffer, GenFn GenRenderbuffers,
        DeleteFn DeleteRenderbuffers, BindFn BindRenderbuffer, StorageFn RenderbufferStorage, AttachFn FramebufferRenderbuffer,
        StatusFn CheckFramebufferStatus, BlitFn BlitFramebuffer, CapFn Enable, CapFn Disable, IsEnabledFn IsEnabled, GetIntegervFn GetIntegerv);

    private static Gl? _gl;
    private static bool _looked;

    private readonly Gl _calls;
    private uint _framebuffer;
    private uint _renderbuffer;
    private int _windowFramebuffer;

    public int Width { get; }
    public int Height { get; }

    private OffscreenBuffer(Gl gl, uint framebuffer, uint renderbuffer, int width, int height)
    {
        _calls = gl;
        _framebuffer = framebuffer;
        _renderbuffer = renderbuffer;
        Width = width;
        Height = height;
    }

    /// <summary>A buffer of this size, or null where the driver cannot make or copy one (logged once).</summary>
    public static OffscreenBuffer? TryCreate(int width, int height)
    {
        if (Calls() is not Gl gl || width <= 0 || height <= 0) return null;
        gl.GetIntegerv(GlFramebufferBinding, out var window);
        gl.GetIntegerv(GlRenderbufferBinding, out var boundRenderbuffer);
        gl.GenFramebuffers(1, out var framebuffer);
        gl.GenRenderbuffers(1, out var renderbuffer);
        gl.BindRenderbuffer(GlRenderbuffer, renderbuffer);
        gl.RenderbufferStorage(GlRenderbuffer, GlRgba8, width, height);
        gl.BindFramebuffer(GlFramebuffer, framebuffer);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, renderbuffer);
        var status = gl.CheckFramebufferStatus(GlFramebuffer);
        gl.BindFramebuffer(GlFramebuffer, (uint)window);
        gl.BindRenderbuffer(GlRenderbuffer, (uint)boundRenderbuffer);
        if (status == GlFramebufferComplete) return new OffscreenBuffer(gl, framebuffer, renderbuffer, width, height);
        Log.Warning("OffscreenBuffer:: the driver cannot draw into a " + width + "x" + height + " buffer (status 0x" + status.ToString("X", System.Globalization.CultureInfo.InvariantCulture) + ")");
        gl.DeleteFramebuffers(1, framebuffer);
        gl.DeleteRenderbuffers(1, renderbuffer);
        return null;
    }

    private static Gl? Calls()
    {
        if (_looked) return _gl;
        _looked = true;
        try
        {
            T F<T>(string name) where T : Delegate
            {
                var p = Sdl.GetGlProcAddress(name);
                return p != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<T>(p) : throw new EntryPointNotFoundException(name);
            }
            _gl = new Gl(F<GenFn>("glGenFramebuffers"), F<DeleteFn>("glDeleteFramebuffers"), F<BindFn>("glBindFramebuffer"),
                F<GenFn>("glGenRenderbuffers"), F<DeleteFn>("glDeleteRenderbuffers"), F<BindFn>("glBindRenderbuffer"),
                F<StorageFn>("glRenderbufferStorage"), F<AttachFn>("glFramebufferRenderbuffer"), F<StatusFn>("glCheckFramebufferStatus"),
                F<BlitFn>("glBlitFramebuffer"), F<CapFn>("glEnable"), F<CapFn>("glDisable"), F<IsEnabledFn>("glIsEnabled"),
                F<GetIntegervFn>("glGetIntegerv"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Log.Warning("OffscreenBuffer:: no framebuffer copies on this driver (" + e.Message + "); every frame is drawn in full");
        }
        return _gl;
    }

    /// <summary>Device draws from here on go into this buffer, until <see cref="EndDrawing"/>.</summary>
    public void BeginDrawing()
    {
        _calls.GetIntegerv(GlFramebufferBinding, out _windowFramebuffer);
        _calls.BindFramebuffer(GlFramebuffer, _framebuffer);
    }

    /// <summary>Device draws go to the back buffer again.</summary>
    public void EndDrawing() => _calls.BindFramebuffer(GlFramebuffer, (uint)_windowFramebuffer);

    /// <summary>Copies the whole buffer into the back buffer (the copy ignores the scissor rectangle).</summary>
    public void CopyToWindow()
    {
        _calls.GetIntegerv(GlFramebufferBinding, out var window);
        var scissor = _calls.IsEnabled(GlScissorTest) != 0;
        if (scissor) _calls.Disable(GlScissorTest);
        _calls.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        _calls.BindFramebuffer(GlDrawFramebuffer, (uint)window);
        _calls.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        _calls.BindFramebuffer(GlFramebuffer, (uint)window);
        if (scissor) _calls.Enable(GlScissorTest);
    }

    public void Dispose()
    {
        if (_framebuffer != 0) _calls.DeleteFramebuffers(1, _framebuffer);
        if (_renderbuffer != 0) _calls.DeleteRenderbuffers(1, _renderbuffer);
        _framebuffer = _renderbuffer = 0;
    }
}
