using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Records a frame of textured, coloured triangles in canvas space (layout units, y up), grouped
/// into as few draws as the texture, clip and blend changes allow, and sends them to the GPU on
/// <see cref="Submit"/>. Colours are premultiplied by alpha. The last submitted frame is kept, so
/// <see cref="End"/> can tell whether the new one would look any different: a frame that would
/// draw the same pixels need not be drawn at all. Leading draws that stay the same from frame to
/// frame while later ones change (the pitch under moving players) are kept drawn in an
/// <see cref="OffscreenBuffer"/> and copied in, not shaded again each frame.
/// </summary>
public sealed class TriangleBatch : IDisposable
{
    // Indices are 16-bit and relative to their draw's first vertex.
    private const int MaxVerticesPerDraw = short.MaxValue;

    /// <summary>Bilinear within one level of a picture, the level nearest its size on screen.</summary>
    private static readonly SamplerState MipSampler = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private Recording _current = new();
    private Recording _shown = new();
    private bool _anyShown;
    // The backdrop: the leading draws drawn into _offscreen, over the clear colour they were drawn on.
    private readonly Recording _backdrop = new();
    private Color _backdropClear;
    private bool _backdropValid;
    private OffscreenBuffer? _offscreen;
    private bool _offscreenUnavailable;

    /// <summary>
    /// Leading draws are kept as a backdrop only when they cover at least this share of the canvas:
    /// copying the buffer in costs about a third of shading a full canvas, so a small backdrop is
    /// cheaper drawn.
    /// </summary>
    public const float BackdropMinCanvasShare = 0.5f;

    internal readonly record struct Draw(Texture2D Texture, Rectangle Scissor, bool Opaque, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);

    /// <summary>One frame's triangles and the state they are drawn with.</summary>
    internal sealed class Recording
    {
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4096];
        public short[] Indices = new short[8192];
        public int VertexCount;
        public int IndexCount;
        public readonly List<Draw> Draws = new();
        public Letterbox Box;
        public Matrix View;
        public Matrix Projection;
        // The draw being filled.
        public Texture2D? Texture;
        public Rectangle Scissor;
        public bool Opaque;
        public int FirstVertex;
        public int FirstIndex;

        /// <summary>Vertices and indices used by the first <paramref name="draws"/> draws.</summary>
        public (int Vertices, int Indices) Extent(int draws) =>
            draws == 0 ? (0, 0) : (Draws[draws - 1].FirstVertex + Draws[draws - 1].VertexCount, Draws[draws - 1].FirstIndex + Draws[draws - 1].IndexCount);

        public bool SameView(Recording other) => Box == other.Box && View == other.View && Projection == other.Projection;

        /// <summary>How many leading draws this frame has in common with <paramref name="other"/>: same state, vertices and indices.</summary>
        public int LeadingSameDraws(Recording other, int limit)
        {
            if (!SameView(other)) return 0;
            var n = 0;
            limit = Math.Min(limit, Math.Min(Draws.Count, other.Draws.Count));
            while (n < limit)
            {
                var d = Draws[n];
                if (d != other.Draws[n]) break;
                if (!MemoryMarshal.AsBytes(Vertices.AsSpan(d.FirstVertex, d.VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices.AsSpan(d.FirstVertex, d.VertexCount)))) break;
                if (!Indices.AsSpan(d.FirstIndex, d.IndexCount).SequenceEqual(other.Indices.AsSpan(d.FirstIndex, d.IndexCount))) break;
                n++;
            }
            return n;
        }

        /// <summary>Becomes a copy of the first <paramref name="draws"/> draws of <paramref name="source"/>.</summary>
        public void CopyLeading(Recording source, int draws)
        {
            Clear();
            var (vertices, indices) = source.Extent(draws);
            if (Vertices.Length < vertices) Vertices = new VertexPositionColorTexture[vertices];
            if (Indices.Length < indices) Indices = new short[indices];
            source.Vertices.AsSpan(0, vertices).CopyTo(Vertices);
            source.Indices.AsSpan(0, indices).CopyTo(Indices);
            VertexCount = vertices;
            IndexCount = indices;
            for (var i = 0; i < draws; i++) Draws.Add(source.Draws[i]);
            Box = source.Box;
            View = source.View;
            Projection = source.Projection;
        }

        /// <summary>Canvas area the first <paramref name="draws"/> draws fill, overlaps counted twice.</summary>
        public float FilledArea(int draws)
        {
            var area = 0f;
            for (var i = 0; i < draws; i++)
            {
                var d = Draws[i];
                for (var t = 0; t + 2 < d.IndexCount; t += 3)
                {
                    var a = Vertices[d.FirstVertex + Indices[d.FirstIndex + t]].Position;
                    var b = Vertices[d.FirstVertex + Indices[d.FirstIndex + t + 1]].Position;
                    var c = Vertices[d.FirstVertex + Indices[d.FirstIndex + t + 2]].Position;
                    area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
                }
            }
            return area;
        }

        public void Clear()
        {
            VertexCount = IndexCount = 0;
            Draws.Clear();
            Texture = null;
            FirstVertex = FirstIndex = 0;
        }

        public bool SameAs(Recording other)
        {
            if (Box != other.Box || View != other.View || Projection != other.Projection) return false;
            if (Draws.Count != other.Draws.Count || VertexCount != other.VertexCount || IndexCount != other.IndexCount) return false;
            for (var i = 0; i < Draws.Count; i++)
                if (Draws[i] != other.Draws[i]) return false;
            return MemoryMarshal.AsBytes(Vertices.AsSpan(0, VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices.AsSpan(0, VertexCount)))
                   && Indices.AsSpan(0, IndexCount).SequenceEqual(other.Indices.AsSpan(0, IndexCount));
        }
    }

    public TriangleBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        WhitePixel = new Texture2D(device, 1, 1);
        WhitePixel.SetData(new[] { Color.White });
    }

    /// <summary>
    /// The camera's projection (for column vectors) as this effect wants it (for row vectors),
    /// with every point put halfway into the depth range so that none is clipped away.
    /// </summary>
    public static Matrix CameraProjection(System.Numerics.Matrix4x4 p) => new(
        p.M11, p.M21, 0.5f * p.M41, p.M41,
        p.M12, p.M22, 0.5f * p.M42, p.M42,
        p.M13, p.M23, 0.5f * p.M43, p.M43,
        p.M14, p.M24, 0.5f * p.M44, p.M44);

    /// <summary>A 1 × 1 white texture for flat colours.</summary>
    public Texture2D WhitePixel { get; }

    /// <summary>Draws in the last recorded frame.</summary>
    public int DrawCalls => _current.Draws.Count;

    /// <summary>Draws the last submitted frame sent to the driver (a backdrop copy counts as one).</summary>
    public int SubmittedDraws { get; private set; }

    /// <summary>Starts recording a frame that draws the canvas into the letterbox rectangle of the window.</summary>
    public void Begin(Letterbox box)
    {
        var r = _current;
        r.Clear();
        r.Box = box;
        if (box.Camera is { } camera)
        {
            // The camera's view: the canvas around its centre at depth 1; then its projection.
            r.View = Matrix.CreateTranslation(-Letterbox.CanvasWidth / 2, -Letterbox.CanvasHeight / 2, 1);
            r.Projection = CameraProjection(camera.Projection);
        }
        else
        {
            r.View = Matrix.Identity;
            r.Projection = Matrix.CreateOrthographicOffCenter(0, Letterbox.CanvasWidth, 0, Letterbox.CanvasHeight, -1, 1);
        }
        r.Scissor = new Rectangle(box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>Clips what follows to a window-pixel rectangle.</summary>
    public void SetScissor(Rectangle scissor)
    {
        if (scissor == _current.Scissor) return;
        CloseDraw();
        _current.Scissor = scissor;
    }

    /// <summary>
    /// Reserves room for a shape; returns the index of its first vertex within the current draw.
    /// <paramref name="opaque"/> shapes are written without blending (cheaper to fill; only for
    /// fully opaque texels and colour).
    /// </summary>
    private int Reserve(Texture2D texture, bool opaque, int vertices, int indices)
    {
        var r = _current;
        if (texture != r.Texture || opaque != r.Opaque || r.VertexCount - r.FirstVertex + vertices > MaxVerticesPerDraw)
        {
            CloseDraw();
            r.Texture = texture;
            r.Opaque = opaque;
        }
        if (r.VertexCount + vertices > r.Vertices.Length) Array.Resize(ref r.Vertices, Math.Max(r.Vertices.Length * 2, r.VertexCount + vertices));
        if (r.IndexCount + indices > r.Indices.Length) Array.Resize(ref r.Indices, Math.Max(r.Indices.Length * 2, r.IndexCount + indices));
        return r.VertexCount - r.FirstVertex;
    }

    public void AddQuad(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d, bool opaque = false)
    {
        // a b c d go round the quad
        var first = Reserve(texture, opaque, 4, 6);
        var r = _current;
        r.Vertices[r.VertexCount++] = a;
        r.Vertices[r.VertexCount++] = b;
        r.Vertices[r.VertexCount++] = c;
        r.Vertices[r.VertexCount++] = d;
        AddIndex(first); AddIndex(first + 1); AddIndex(first + 2);
        AddIndex(first); AddIndex(first + 2); AddIndex(first + 3);
    }

    /// <summary>A convex polygon as a fan around its first vertex.</summary>
    public void AddConvexPolygon(Texture2D texture, ReadOnlySpan<VertexPositionColorTexture> polygon, bool opaque = false)
    {
        if (polygon.Length < 3 || polygon.Length > MaxVerticesPerDraw) return;
        var first = Reserve(texture, opaque, polygon.Length, (polygon.Length - 2) * 3);
        var r = _current;
        foreach (var v in polygon) r.Vertices[r.VertexCount++] = v;
        for (var i = 1; i < polygon.Length - 1; i++)
        {
            AddIndex(first); AddIndex(first + i); AddIndex(first + i + 1);
        }
    }

    private void AddIndex(int i) => _current.Indices[_current.IndexCount++] = (short)i;

    private void CloseDraw()
    {
        var r = _current;
        if (r.Texture != null && r.IndexCount > r.FirstIndex)
            r.Draws.Add(new Draw(r.Texture, r.Scissor, r.Opaque, r.FirstVertex, r.VertexCount - r.FirstVertex, r.FirstIndex, r.IndexCount - r.FirstIndex));
        r.FirstVertex = r.VertexCount;
        r.FirstIndex = r.IndexCount;
    }

    /// <summary>Ends the recording; false when it is the same as the frame last submitted.</summary>
    public bool End()
    {
        CloseDraw();
        return !_anyShown || !_current.SameAs(_shown);
    }

    /// <summary>Draws the recorded frame into the back buffer, cleared to <paramref name="clear"/> first.</summary>
    public void Submit(Color clear)
    {
        var r = _current;
        var first = 0;
        if (_backdropValid && _backdropClear == clear && r.LeadingSameDraws(_backdrop, _backdrop.Draws.Count) == _backdrop.Draws.Count)
        {
            first = _backdrop.Draws.Count;
            _offscreen!.CopyToWindow();
        }
        else
        {
            _backdropValid = false;
            var same = _anyShown ? r.LeadingSameDraws(_shown, r.Draws.Count) : 0;
            if (same > 0 && r.FilledArea(same) >= BackdropMinCanvasShare * Letterbox.CanvasWidth * Letterbox.CanvasHeight && Offscreen() is { } offscreen)
            {
                offscreen.BeginDrawing();
                _device.Clear(clear);
                DrawRange(r, 0, same);
                offscreen.EndDrawing();
                _backdrop.CopyLeading(r, same);
                _backdropClear = clear;
                _backdropValid = true;
                offscreen.CopyToWindow();
                first = same;
            }
            else _device.Clear(clear);
        }
        DrawRange(r, first, r.Draws.Count);
        SubmittedDraws = r.Draws.Count - first + (first > 0 ? 1 : 0);
        (_shown, _current) = (_current, _shown);
        _anyShown = true;
    }

    /// <summary>The offscreen buffer at the back buffer's size; null where the driver has none.</summary>
    private OffscreenBuffer? Offscreen()
    {
        if (_offscreenUnavailable) return null;
        var pp = _device.PresentationParameters;
        if (_offscreen != null && (_offscreen.Width != pp.BackBufferWidth || _offscreen.Height != pp.BackBufferHeight))
        {
            _offscreen.Dispose();
            _offscreen = null;
        }
        _offscreen ??= OffscreenBuffer.TryCreate(pp.BackBufferWidth, pp.BackBufferHeight);
        _offscreenUnavailable = _offscreen == null;
        return _offscreen;
    }

    private void DrawRange(Recording r, int from, int to)
    {
        if (from >= to) return;
        var box = r.Box;
        _device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        _effect.World = Matrix.Identity;
        _effect.View = r.View;
        _effect.Projection = r.Projection;
        SamplerState? sampler = null;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        BlendState? blend = null;
        for (var i = from; i < to; i++)
        {
            var d = r.Draws[i];
            var wanted = d.Opaque ? BlendState.Opaque : BlendState.AlphaBlend;
            if (wanted != blend) _device.BlendState = blend = wanted;
            _device.ScissorRectangle = d.Scissor;
            // A texture without smaller levels samples the same without the level choice, which a
            // software rasteriser otherwise works out for every pixel.
            var wantedSampler = d.Texture.LevelCount > 1 ? MipSampler : SamplerState.LinearClamp;
            if (wantedSampler != sampler) _device.SamplerStates[0] = sampler = wantedSampler;
            _effect.Texture = d.Texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, r.Vertices, d.FirstVertex, d.VertexCount, r.Indices, d.FirstIndex, d.IndexCount / 3);
            }
        }
        _device.Viewport = new Viewport(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
    }

    public void Dispose()
    {
        _offscreen?.Dispose();
        _effect.Dispose();
        _rasterizer.Dispose();
        WhitePixel.Dispose();
    }
}
