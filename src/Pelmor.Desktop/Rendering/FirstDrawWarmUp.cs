using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Text;
using Pelmor.Desktop.Input;
using Pelmor.Platform.Logging;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Mesa's software rasteriser spends 15–20 ms of the first draw in a GL context building that
/// context's drawing pipeline; another context's first draw does not spare it. So while the
/// window's thread builds the scene, runs the first updates and waits for SDL to show the window
/// (no GL calls), a worker takes the window's context, draws one pixel with a shader of its own,
/// puts back every GL state it touched and hands the context back: the first real frame then
/// draws at full speed. The pixel lies in the back buffer, which the first frame clears whole.
/// </summary>
/// <remarks>
/// Only on Mesa's software renderers in a compatibility context, where it was measured and where
/// the whole fixed state can be saved and restored (glPushAttrib).
/// </remarks>
internal sealed unsafe class FirstDrawWarmUp
{
    private readonly IntPtr _window;
    private readonly IntPtr _context;
    private Task<string?>? _draw;

    private FirstDrawWarmUp(IntPtr window, IntPtr context)
    {
        _window = window;
        _context = context;
    }

    /// <summary>
    /// Hands the window's context, current on the calling thread, to a worker for the warm-up
    /// draw; null where the warm-up does not apply. Until <see cref="Finish"/> the calling thread
    /// must make no GL call.
    /// </summary>
    public static FirstDrawWarmUp? Start(IntPtr window)
    {
        var context = Sdl.GlGetCurrentContext();
        if (window == IntPtr.Zero || context == IntPtr.Zero || !Applies()) return null;
        if (Sdl.GlMakeCurrent(window, IntPtr.Zero) != 0)
        {
            // Still current here: nothing was handed over.
            Log.Warning("FirstDrawWarmUp:: the window's GL context cannot be released (" + Sdl.LastError() + ")");
            return null;
        }
        var warmUp = new FirstDrawWarmUp(window, context);
        warmUp._draw = Task.Factory.StartNew(warmUp.DrawOnWorker, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return warmUp;
    }

    /// <summary>
    /// Waits for the worker and makes the context current on the calling thread again. A fault
    /// of the worker is logged and rethrown here (only logged with <paramref name="rethrow"/>
    /// false, while another failure is on its way up); a warm-up that could not draw is logged.
    /// </summary>
    [SuppressMessage("Usage", "VSTHRD002", Justification = "the window's thread cannot draw before it has its context back")]
    public void Finish(bool rethrow = true)
    {
        string? problem;
        try { problem = _draw!.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Exception("FirstDrawWarmUp worker", e);
            TakeBack();
            if (rethrow) throw;
            return;
        }
        TakeBack();
        if (problem != null) Log.Warning("FirstDrawWarmUp:: " + problem);
    }

    private void TakeBack()
    {
        if (Sdl.GlMakeCurrent(_window, _context) != 0)
            throw new InvalidOperationException("the window's GL context cannot be made current again (" + Sdl.LastError() + ")");
    }

    /// <summary>null when drawn, else why not.</summary>
    private string? DrawOnWorker()
    {
        if (Sdl.GlMakeCurrent(_window, _context) != 0) return "the worker cannot make the window's GL context current (" + Sdl.LastError() + ")";
        try { return Gl.Resolve(out var gl) is string missing ? "no " + missing + " in the driver" : DrawOnePixel(gl); }
        finally { Sdl.GlMakeCurrent(_window, IntPtr.Zero); }
    }

    private static bool Applies()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Sdl.GetGlProcAddress("glGetString");
        var getInteger = (delegate* unmanaged<uint, int*, void>)Sdl.GetGlProcAddress("glGetIntegerv");
        if (getString == null || getInteger == null) return false;
        var renderer = Marshal.PtrToStringUTF8((IntPtr)getString(Gl.Renderer)) ?? "";
        int profile = 0;
        getInteger(Gl.ContextProfileMask, &profile);
        var software = renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal);
        return software && (profile & Gl.ContextCoreProfileBit) == 0;
    }

    private const string VertexShader = """
        #version 110
        attribute vec4 position;
        attribute vec4 color;
        attribute vec2 uv;
        varying vec4 tint;
        varying vec2 at;
        void main() { gl_Position = position; tint = color; at = uv; }
        """;

    private const string PixelShader = """
        #version 110
        uniform sampler2D picture;
        varying vec4 tint;
        varying vec2 at;
        void main() { gl_FragColor = texture2D(picture, at) * tint; }
        """;

    /// <summary>
    /// A blended, textured triangle clipped to the corner pixel, as the frames draw theirs; every
    /// state it changes is saved first and restored after, and what it made is deleted.
    /// </summary>
    private static string? DrawOnePixel(in Gl gl)
    {
        int program0, framebuffer0, arrayBuffer0;
        gl.GetIntegerv(Gl.CurrentProgram, &program0);
        gl.GetIntegerv(Gl.DrawFramebufferBinding, &framebuffer0);
        gl.GetIntegerv(Gl.ArrayBufferBinding, &arrayBuffer0);
        gl.PushAttrib(Gl.AllAttribBits);
        gl.PushClientAttrib(Gl.ClientAllAttribBits);

        gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        gl.BindBuffer(Gl.ArrayBuffer, 0);
        gl.Enable(Gl.ScissorTest);
        gl.Scissor(0, 0, 1, 1);
        gl.Disable(Gl.DepthTest);
        gl.Disable(Gl.CullFace);
        gl.Enable(Gl.Blend);
        gl.BlendFunc(Gl.One, Gl.OneMinusSrcAlpha);

        var vertex = Compile(gl, Gl.VertexShaderKind, VertexShader);
        var pixel = Compile(gl, Gl.FragmentShaderKind, PixelShader);
        var program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, pixel);
        fixed (byte* name = "position\0"u8) gl.BindAttribLocation(program, 0, name);
        fixed (byte* name = "color\0"u8) gl.BindAttribLocation(program, 1, name);
        fixed (byte* name = "uv\0"u8) gl.BindAttribLocation(program, 2, name);
        gl.LinkProgram(program);
        gl.UseProgram(program);

        uint texture;
        gl.GenTextures(1, &texture);
        gl.ActiveTexture(Gl.Texture0);
        gl.BindTexture(Gl.Texture2D, texture);
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba, 1, 1, 0, Gl.Rgba, Gl.UnsignedByte, white);
        gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);

        var positions = stackalloc float[] { -1, -1, 0, 1, 1, -1, 0, 1, -1, 1, 0, 1 };
        var colors = stackalloc float[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 };
        var uvs = stackalloc float[] { 0, 0, 1, 0, 0, 1 };
        gl.VertexAttribPointer(0, 4, Gl.Float, 0, 0, positions);
        gl.VertexAttribPointer(1, 4, Gl.Float, 0, 0, colors);
        gl.VertexAttribPointer(2, 2, Gl.Float, 0, 0, uvs);
        for (uint i = 0; i < 3; i++) gl.EnableVertexAttribArray(i);
        gl.DrawArrays(Gl.Triangles, 0, 3);

        gl.PopClientAttrib();
        gl.PopAttrib();
        gl.UseProgram((uint)program0);
        gl.BindFramebuffer(Gl.DrawFramebuffer, (uint)framebuffer0);
        gl.BindBuffer(Gl.ArrayBuffer, (uint)arrayBuffer0);
        gl.DeleteTextures(1, &texture);
        gl.DeleteProgram(program);
        gl.DeleteShader(vertex);
        gl.DeleteShader(pixel);
        var error = gl.GetError();
        return error == 0 ? null : "the warm-up draw ended with GL error 0x" + error.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static uint Compile(in Gl gl, uint kind, string source)
    {
        var shader = gl.CreateShader(kind);
        var bytes = Encoding.ASCII.GetBytes(source + "\0");
        fixed (byte* text = bytes)
        {
            var texts = text;
            gl.ShaderSource(shader, 1, &texts, null);
        }
        gl.CompileShader(shader);
        return shader;
    }

    /// <summary>The GL entry points the warm-up uses, looked up in the current context.</summary>
    private readonly struct Gl
    {
        public const uint Renderer = 0x1F01, ContextProfileMask = 0x9126, ContextCoreProfileBit = 0x1;
        public const uint CurrentProgram = 0x8B8D, DrawFramebufferBinding = 0x8CA6, ArrayBufferBinding = 0x8894;
        public const uint AllAttribBits = 0x000FFFFF, ClientAllAttribBits = 0xFFFFFFFF;
        public const uint DrawFramebuffer = 0x8CA9, ArrayBuffer = 0x8892, Texture0 = 0x84C0, Texture2D = 0x0DE1;
        public const uint ScissorTest = 0x0C11, DepthTest = 0x0B71, CullFace = 0x0B44, Blend = 0x0BE2, One = 1, OneMinusSrcAlpha = 0x0303;
        public const uint VertexShaderKind = 0x8B31, FragmentShaderKind = 0x8B30;
        public const uint Rgba = 0x1908, UnsignedByte = 0x1401, Float = 0x1406, Triangles = 4;
        public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;

        public delegate* unmanaged<uint, int*, void> GetIntegerv { get; init; }
        public delegate* unmanaged<uint, void> PushAttrib { get; init; }
        public delegate* unmanaged<void> PopAttrib { get; init; }
        public delegate* unmanaged<uint, void> PushClientAttrib { get; init; }
        public delegate* unmanaged<void> PopClientAttrib { get; init; }
        public delegate* unmanaged<uint, uint, void> BindFramebuffer { get; init; }
        public delegate* unmanaged<uint, uint, void> BindBuffer { get; init; }
        public delegate* unmanaged<uint, void> Enable { get; init; }
        public delegate* unmanaged<uint, void> Disable { get; init; }
        public delegate* unmanaged<int, int, int, int, void> Scissor { get; init; }
        public delegate* unmanaged<uint, uint, void> BlendFunc { get; init; }
        public delegate* unmanaged<uint, uint> CreateShader { get; init; }
        public delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource { get; init; }
        public delegate* unmanaged<uint, void> CompileShader { get; init; }
        public delegate* unmanaged<uint> CreateProgram { get; init; }
        public delegate* unmanaged<uint, uint, void> AttachShader { get; init; }
        public delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation { get; init; }
        public delegate* unmanaged<uint, void> LinkProgram { get; init; }
        public delegate* unmanaged<uint, void> UseProgram { get; init; }
        public delegate* unmanaged<int, uint*, void> GenTextures { get; init; }
        public delegate* unmanaged<uint, void> ActiveTexture { get; init; }
        public delegate* unmanaged<uint, uint, void> BindTexture { get; init; }
        public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D { get; init; }
        public delegate* unmanaged<uint, uint, int, void> TexParameteri { get; init; }
        public delegate* unmanaged<uint, int, uint, byte, int, void*, void> VertexAttribPointer { get; init; }
        public delegate* unmanaged<uint, void> EnableVertexAttribArray { get; init; }
        public delegate* unmanaged<uint, int, int, void> DrawArrays { get; init; }
        public delegate* unmanaged<int, uint*, void> DeleteTextures { get; init; }
        public delegate* unmanaged<uint, void> DeleteProgram { get; init; }
        public delegate* unmanaged<uint, void> DeleteShader { get; init; }
        public delegate* unmanaged<uint> GetError { get; init; }

        /// <summary>All entry points, or the name of the first the driver lacks (nothing is called then).</summary>
        public static string? Resolve(out Gl gl)
        {
            string? missing = null;
            void* P(string name)
            {
                var p = Sdl.GetGlProcAddress(name);
                if (p == IntPtr.Zero) missing ??= name;
                return (void*)p;
            }
            gl = new Gl
            {
                GetIntegerv = (delegate* unmanaged<uint, int*, void>)P("glGetIntegerv"),
                PushAttrib = (delegate* unmanaged<uint, void>)P("glPushAttrib"),
                PopAttrib = (delegate* unmanaged<void>)P("glPopAttrib"),
                PushClientAttrib = (delegate* unmanaged<uint, void>)P("glPushClientAttrib"),
                PopClientAttrib = (delegate* unmanaged<void>)P("glPopClientAttrib"),
                BindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("glBindFramebuffer"),
                BindBuffer = (delegate* unmanaged<uint, uint, void>)P("glBindBuffer"),
                Enable = (delegate* unmanaged<uint, void>)P("glEnable"),
                Disable = (delegate* unmanaged<uint, void>)P("glDisable"),
                Scissor = (delegate* unmanaged<int, int, int, int, void>)P("glScissor"),
                BlendFunc = (delegate* unmanaged<uint, uint, void>)P("glBlendFunc"),
                CreateShader = (delegate* unmanaged<uint, uint>)P("glCreateShader"),
                ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)P("glShaderSource"),
                CompileShader = (delegate* unmanaged<uint, void>)P("glCompileShader"),
                CreateProgram = (delegate* unmanaged<uint>)P("glCreateProgram"),
                AttachShader = (delegate* unmanaged<uint, uint, void>)P("glAttachShader"),
                BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)P("glBindAttribLocation"),
                LinkProgram = (delegate* unmanaged<uint, void>)P("glLinkProgram"),
                UseProgram = (delegate* unmanaged<uint, void>)P("glUseProgram"),
                GenTextures = (delegate* unmanaged<int, uint*, void>)P("glGenTextures"),
                ActiveTexture = (delegate* unmanaged<uint, void>)P("glActiveTexture"),
                BindTexture = (delegate* unmanaged<uint, uint, void>)P("glBindTexture"),
                TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("glTexImage2D"),
                TexParameteri = (delegate* unmanaged<uint, uint, int, void>)P("glTexParameteri"),
                VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)P("glVertexAttribPointer"),
                EnableVertexAttribArray = (delegate* unmanaged<uint, void>)P("glEnableVertexAttribArray"),
                DrawArrays = (delegate* unmanaged<uint, int, int, void>)P("glDrawArrays"),
                DeleteTextures = (delegate* unmanaged<int, uint*, void>)P("glDeleteTextures"),
                DeleteProgram = (delegate* unmanaged<uint, void>)P("glDeleteProgram"),
                DeleteShader = (delegate* unmanaged<uint, void>)P("glDeleteShader"),
                GetError = (delegate* unmanaged<uint>)P("glGetError"),
            };
            return missing;
        }
    }
}
