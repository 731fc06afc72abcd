using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles in canvas space (layout units, y up) and draws them in as
/// few calls as the texture and clip changes allow. Colours are premultiplied by alpha.
/// </summary>
public sealed class TriangleBatch : IDisposable
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private Rectangle _scissor;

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

    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame drawing the canvas into the letterbox rectangle of the window.</summary>
    public void Begin(Letterbox box)
    {
        _device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        _effect.World = Matrix.Identity;
        if (box.Camera is { } camera)
        {
            // The camera's view: the canvas around its centre at depth 1; then its projection.
            _effect.View = Matrix.CreateTranslation(-Letterbox.CanvasWidth / 2, -Letterbox.CanvasHeight / 2, 1);
            _effect.Projection = CameraProjection(camera.Projection);
        }
        else
        {
            _effect.View = Matrix.Identity;
            _effect.Projection = Matrix.CreateOrthographicOffCenter(0, Letterbox.CanvasWidth, 0, Letterbox.CanvasHeight, -1, 1);
        }
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _scissor = new Rectangle(box.X, box.Y, box.Width, box.Height);
        _device.ScissorRectangle = _scissor;
        _texture = null;
        DrawCalls = 0;
    }

    /// <summary>Clips what follows to a window-pixel rectangle.</summary>
    public void SetScissor(Rectangle scissor)
    {
        if (scissor == _scissor) return;
        Flush();
        _scissor = scissor;
        _device.ScissorRectangle = scissor;
    }

    /// <summary>Reserves room for a shape of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices with that texture; returns the first vertex index.</summary>
    private int Reserve(Texture2D texture, int vertices, int indices)
    {
        if (texture != _texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
        }
        return _vertexCount;
    }

    public void AddQuad(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        // a b c d go round the quad
        var first = Reserve(texture, 4, 6);
        _vertices[_vertexCount++] = a;
        _vertices[_vertexCount++] = b;
        _vertices[_vertexCount++] = c;
        _vertices[_vertexCount++] = d;
        AddIndex(first); AddIndex(first + 1); AddIndex(first + 2);
        AddIndex(first); AddIndex(first + 2); AddIndex(first + 3);
    }

    /// <summary>A convex polygon as a fan around its first vertex.</summary>
    public void AddConvexPolygon(Texture2D texture, ReadOnlySpan<VertexPositionColorTexture> polygon)
    {
        if (polygon.Length < 3) return;
        if (polygon.Length > MaxVertices) return;
        var first = Reserve(texture, polygon.Length, (polygon.Length - 2) * 3);
        foreach (var v in polygon) _vertices[_vertexCount++] = v;
        for (var i = 1; i < polygon.Length - 1; i++)
        {
            AddIndex(first); AddIndex(first + i); AddIndex(first + i + 1);
        }
    }

    private void AddIndex(int i) => _indices[_indexCount++] = (short)i;

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null) { _vertexCount = _indexCount = 0; return; }
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    public void End()
    {
        Flush();
        _device.Viewport = new Viewport(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
        WhitePixel.Dispose();
    }
}
