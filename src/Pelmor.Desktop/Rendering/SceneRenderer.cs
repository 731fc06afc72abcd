/*
 * Turns a node tree into textured triangles for a TriangleBatch in two steps: Record builds the
 * frame, and Submit then sends it to the back buffer. Record first walks the nodes in draw order
 * to work out each one's world matrix, alpha and clip, and to find the last image that hides
 * everything under it; a second walk draws the graphics from there on. The draw methods produce
 * vertices in canvas units, while clips and texture sizes are in window pixels; the Letterbox kept
 * from the latest Record links the two. The scratch lists are reused between calls, so one
 * instance serves one frame at a time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Pelmor.Desktop.Text;
using Pelmor.Platform.Content;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Draws the scene's node tree in draw order: images, texts and lines, each moved by its node's
/// world transform, faded by the alpha multiplied down the tree and clipped by the rect masks above it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly TriangleBatch _batch;
    private readonly ShapeTextures _shapes;
    private readonly SpriteTextures _sprites;
    private readonly SpriteAtlas _atlas;
    private readonly FontSet _fonts;
    private readonly GlyphSink _glyphs;
    /// <summary>
    /// Filled by Record and walked twice by index; _nodeStates holds the state of the node at the
    /// same index, so the two lists must grow in step.
    /// </summary>
    private readonly List<Node> _order = new();
    /// <summary>
    /// Lets a child find its parent's state during the first walk. Keys are compared by reference,
    /// so two nodes never share an entry, whatever equality they define.
    /// </summary>
    private readonly Dictionary<Node, NodeState> _states = new(ReferenceEqualityComparer.Instance);
    private readonly PolygonBuffer _polygons = new();
    /// <summary>
    /// Scratch space for one polygon at a time; its length is also the largest vertex count
    /// EmitPolygons will draw.
    /// </summary>
    private readonly VertexPositionColorTexture[] _polygonVertices = new VertexPositionColorTexture[64];
    /// <summary>
    /// Keyed weakly by the text object, so a cached layout does not keep a text alive once the
    /// scene has dropped it.
    /// </summary>
    private readonly ConditionalWeakTable<Pelmor.Platform.UI.Text, TextLines> _textLines = new();
    /// <summary>
    /// Distance along the current line from its first point to each point, one entry per point;
    /// refilled by DrawLine and read by DrawSolid and DrawDots.
    /// </summary>
    private readonly List<float> _lineLengths = new();
    private readonly List<NodeState> _nodeStates = new();
    private Letterbox _box;
    private bool _fillsWindow;
    private XnaColor _background;

    /// <summary>
    /// World takes local units to canvas units, Alpha is the product from the root down to this
    /// node, and Clip is in window pixels, y down.
    /// </summary>
    private readonly record struct NodeState(Matrix3x2 World, float Alpha, XnaRectangle Clip);

    /// <summary>The lines of a text as last laid out, kept until the text or its size changes.</summary>
    private sealed class TextLines
    {
        public string Value = "";
        public int PixelSize;
        public bool Bold;
        public bool Display;
        /// <summary>
        /// In font pixels, not layout units; zero when the text does not wrap.
        /// </summary>
        public float WrapWidth;
        public readonly List<string> Lines = new();
        /// <summary>
        /// Width of the line at the same index in Lines, in font pixels; alignment needs it each
        /// time the text is drawn.
        /// </summary>
        public readonly List<float> Widths = new();
    }

    /// <summary>
    /// The atlas is made before the shapes and sprites, as both are built on it. Glyphs go through
    /// the same batch as images and lines, which keeps texts in their place in the draw order.
    /// </summary>
    public SceneRenderer(GraphicsDevice device, Resources resources, FontSet fonts, PicturePrefetch? prefetch = null)
    {
        _batch = new TriangleBatch(device);
        _atlas = new SpriteAtlas(device);
        _shapes = new ShapeTextures(device, _atlas);
        _sprites = new SpriteTextures(device, resources, _atlas, prefetch);
        _fonts = fonts;
        _glyphs = new GlyphSink(device, _batch);
    }

    public int DrawCalls => _batch.DrawCalls;

    /// <summary>Draws the last submitted frame sent to the driver.</summary>
    public int SubmittedDraws => _batch.SubmittedDraws;

    /// <summary>
    /// Records the scene's frame over a canvas of colour <paramref name="background"/>; false when
    /// it would draw exactly what the last submitted frame drew (nothing on screen has changed).
    /// </summary>
    public bool Record(Pelmor.Platform.Scene.Scene scene, Letterbox box, XnaColor background)
    {
        // CoversCanvas, WindowBounds, PixelScale and SnapToPixels all read this field, so it is
        // set before any node is looked at.
        _box = box;
        _batch.Begin(box);
        // Where the canvas fills the window the clear paints it; otherwise the bars are cleared
        // and the canvas filled.
        _fillsWindow = box.X == 0 && box.Y == 0 && box.Width == box.WindowWidth && box.Height == box.WindowHeight;
        _background = background;
        DrawOrder.Collect(scene, _order);
        _states.Clear();
        _nodeStates.Clear();
        var canvasClip = new XnaRectangle(box.X, box.Y, box.Width, box.Height);
        var firstShown = 0;
        foreach (var node in _order)
        {
            // A node inherits only from a parent that came earlier in the order; one without such
            // a parent starts from the untransformed canvas at full alpha, clipped to the
            // letterbox.
            var parent = node.Parent != null && _states.TryGetValue(node.Parent, out var ps)
                ? ps
                : new NodeState(Matrix3x2.Identity, 1f, canvasClip);
            // The node's own matrix comes first because System.Numerics multiplies row vectors: a
            // child moved by 10 under a parent scaled by 2 ends up at 20, not at 10.
            var world = node.LocalMatrix * parent.World;
            var alpha = parent.Alpha * node.Alpha;
            var clip = parent.Clip;
            var mask = node.GetComponent<RectMask>();
            // The mask also clips the graphics on its own node, not just those below it. The clip
            // is an upright window rectangle, so a rotated mask clips to its bounding box. Masks
            // that do not overlap leave an empty clip, which the second walk skips.
            if (mask != null && mask.Enabled) clip = XnaRectangle.Intersect(clip, WindowBounds(node.LocalRect, world));
            var state = new NodeState(world, alpha, clip);
            _states[node] = state;
            _nodeStates.Add(state);
            // Whatever lies under an opaque picture that covers the whole canvas is never seen.
            if (clip == canvasClip && CoversCanvas(node, state)) firstShown = _nodeStates.Count - 1;
        }
        // Index 0 means that no covering image was found or that the very first node is one; the
        // canvas is filled in both cases. Above 0 the covering image takes the place of the fill.
        if (!_fillsWindow && firstShown == 0) FillCanvas(background);
        for (var n = firstShown; n < _order.Count; n++)
        {
            var node = _order[n];
            var state = _nodeStates[n];
            // Only this node's graphics are skipped; its children come up later in the list and
            // are judged by their own state.
            if (state.Alpha <= 0.001f || state.Clip.Width <= 0 || state.Clip.Height <= 0) continue;
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                // Set per graphic rather than per node, so nodes with nothing to draw leave the
                // scissor alone.
                _batch.SetScissor(state.Clip);
                switch (g)
                {
                    case Image image: DrawImage(node, image, state); break;
                    case Pelmor.Platform.UI.Text text: DrawText(node, text, state); break;
                    case LineRenderer line: DrawLine(line, state); break;
                }
            }
        }
        // The batch compares the finished recording with the last submitted one; its answer is the
        // result described above.
        return _batch.End();
    }

    /// <summary>Draws the recorded frame into the back buffer.</summary>
    public void Submit(XnaColor bars)
    {
        // Relies on what the latest Record left in _fillsWindow and _background, so Record has to
        // run first. In a window the canvas fills exactly there are no bars, and the clear colour
        // is the canvas colour instead.
        _batch.Submit(_fillsWindow ? _background : bars);
    }

    /// <summary>
    /// True for an image that hides the whole canvas: an opaque picture or flat rectangle at full
    /// alpha whose drawn quad contains every corner of the letterbox.
    /// </summary>
    private bool CoversCanvas(Node node, NodeState state)
    {
        // The limit sits just under 1 so that rounding in a product of alphas does not rule out a
        // picture that is meant to be solid.
        if (state.Alpha < 0.999f) return false;
        var image = node.GetComponent<Image>();
        // A partly filled image leaves some of its rectangle open, so it cannot hide what is
        // below.
        if (image == null || !image.Enabled || image.IsDestroyed || image.FillAmount < 1f || image.Color.A < 0.999f) return false;
        var rect = node.LocalRect;
        if (image.Sprite != null)
        {
            var region = _sprites.Get(image.Sprite);
            if (region == null || !region.Opaque) return false;
            // Has to match the fit in DrawImage: a picture shrunk to keep its aspect may leave
            // strips of canvas visible even where the node's rectangle covers them.
            if (image.PreserveAspect) rect = ImageGeometry.FitAspect(rect, region.Width, region.Height);
        }
        else if (image.Shape != ImageShape.Rectangle) return false;
        // The corners are taken to window pixels, where the letterbox is defined, so rotation and
        // an adjusted camera are accounted for.
        Span<Vector2> quad = stackalloc Vector2[]
        {
            _box.CanvasToWindow(Vector2.Transform(new Vector2(rect.Left, rect.Bottom), state.World)),
            _box.CanvasToWindow(Vector2.Transform(new Vector2(rect.Right, rect.Bottom), state.World)),
            _box.CanvasToWindow(Vector2.Transform(new Vector2(rect.Right, rect.Top), state.World)),
            _box.CanvasToWindow(Vector2.Transform(new Vector2(rect.Left, rect.Top), state.World)),
        };
        // The quad is convex, so once it holds all four corners of the letterbox it holds
        // everything between them.
        return ConvexClip.Contains(quad, new Vector2(_box.X, _box.Y)) && ConvexClip.Contains(quad, new Vector2(_box.X + _box.Width, _box.Y))
            && ConvexClip.Contains(quad, new Vector2(_box.X + _box.Width, _box.Y + _box.Height)) && ConvexClip.Contains(quad, new Vector2(_box.X, _box.Y + _box.Height));
    }

    private void FillCanvas(XnaColor color)
    {
        var white = _shapes.White;
        // Every corner samples the middle of the white region, so texture filtering stays away
        // from the region's edges.
        var uv = white.Map(0.5f, 0.5f);
        _batch.AddQuad(white.Texture,
            new VertexPositionColorTexture(new XnaVector3(0, 0, 0), color, uv),
            new VertexPositionColorTexture(new XnaVector3(Letterbox.CanvasWidth, 0, 0), color, uv),
            new VertexPositionColorTexture(new XnaVector3(Letterbox.CanvasWidth, Letterbox.CanvasHeight, 0), color, uv),
            new VertexPositionColorTexture(new XnaVector3(0, Letterbox.CanvasHeight, 0), color, uv), opaque: true);
    }

    // ---- images ----

    private void DrawImage(Node node, Image image, NodeState state)
    {
        var color = Premultiplied(image.Color, state.Alpha);
        if (color.A == 0) return;
        var rect = node.LocalRect;
        var pixelScale = PixelScale(state.World);
        _polygons.Clear();
        TextureRegion texture;
        var opaque = false;
        // An image whose sprite cannot be had is not dropped: it falls through to its shape, drawn
        // in the image's colour.
        var sprite = image.Sprite != null ? _sprites.Get(image.Sprite) : null;
        if (sprite != null)
        {
            texture = sprite;
            opaque = sprite.Opaque;
            if (image.PreserveAspect) rect = ImageGeometry.FitAspect(rect, sprite.Width, sprite.Height);
            ImageGeometry.Rectangle(rect, image.FillAmount, image.FillMethod, _polygons);
        }
        else
        {
            switch (image.Shape)
            {
                case ImageShape.Ellipse:
                    // One round texture, sized by the longer side in window pixels, is stretched
                    // over the rectangle to make the ellipse. Its corners are see-through, so the
                    // image stays in the blended draw.
                    texture = _shapes.Disc(Math.Max(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) * pixelScale);
                    ImageGeometry.Rectangle(rect, image.FillAmount, image.FillMethod, _polygons);
                    break;
                case ImageShape.RoundedRectangle:
                    // The clamped radius serves both the texture and the geometry, so the two
                    // agree. A radius of 20 units at 0.5 pixels per unit asks for a disc 20 pixels
                    // across; a radius of 0 needs just the white texture.
                    var radius = ImageGeometry.ClampRadius(rect, image.CornerRadius);
                    texture = radius > 0 ? _shapes.Disc(2 * radius * pixelScale) : _shapes.White;
                    ImageGeometry.RoundedRectangle(rect, radius, image.FillAmount, image.FillMethod, _polygons);
                    break;
                default:
                    texture = _shapes.White;
                    opaque = true;
                    ImageGeometry.Rectangle(rect, image.FillAmount, image.FillMethod, _polygons);
                    break;
            }
        }
        // Large opaque areas are written without blending, which costs a software rasteriser a
        // good part of its fill; small ones stay in the blended draw so batches are not split.
        opaque = opaque && color.A == 255 && MathF.Abs(rect.Width * rect.Height) * pixelScale * pixelScale > OpaqueDrawMinPixels;
        // The area must exceed the limit: 256 × 256 window pixels is exactly 65536 and is still
        // blended. The whole rectangle counts, even when the fill amount shows just part of it.
        EmitPolygons(texture, color, state.World, opaque);
    }

    /// <summary>Area in window pixels from which an opaque image is drawn without blending.</summary>
    private const float OpaqueDrawMinPixels = 64 * 1024;

    private void EmitPolygons(TextureRegion texture, XnaColor color, Matrix3x2 world, bool opaque)
    {
        foreach (var (start, count) in _polygons.Polygons)
        {
            // A polygon with more vertices than the scratch array holds is left out whole, not cut
            // short.
            if (count > _polygonVertices.Length) continue;
            for (var i = 0; i < count; i++)
            {
                var p = Vector2.Transform(_polygons.Positions[start + i], world);
                // Polygon coordinates run over the picture itself; Map turns them into the place
                // that picture has in its texture.
                _polygonVertices[i] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, texture.Map(_polygons.Uvs[start + i]));
            }
            _batch.AddConvexPolygon(texture.Texture, _polygonVertices.AsSpan(0, count), opaque);
        }
    }

    // ---- texts ----

    private void DrawText(Node node, Pelmor.Platform.UI.Text text, NodeState state)
    {
        if (string.IsNullOrEmpty(text.Value) || text.FontSize <= 0) return;
        var color = Premultiplied(text.Color, state.Alpha);
        var outline = Premultiplied(text.Outline, state.Alpha);
        if (color.A == 0 && outline.A == 0) return;
        var pixelScale = PixelScale(state.World);
        if (pixelScale <= 0.0001f) return;

        // Rasterise at the size the text has on screen; k turns font pixels back into layout units.
        var pixelSize = FontSet.QuantizePixelSize(text.FontSize * pixelScale);
        // With a font size of 40 at 0.5 window pixels per unit, a pixel size of 20 gives k = 2,
        // and a rectangle 300 units wide is laid out as 150 font pixels.
        var k = text.FontSize / pixelSize;
        var font = _fonts.Get(text, pixelSize);
        var rect = node.LocalRect;
        var box = new Vector2(rect.Width / k, rect.Height / k);
        var lines = LayOut(text, font, pixelSize, text.Wrap ? box.X : 0);

        // Layout runs down from the top left corner while the canvas has y up, hence the negative
        // y scale and the move to the rectangle's left and top.
        var toLocal = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(rect.Left, rect.Top);
        var transform = SnapToPixels(toLocal * state.World);
        _glyphs.Transform = transform;
        // The outline grows with the text but never vanishes: 1 pixel at size 20, 3 at size 60,
        // and still 1 at size 8.
        var outlineOffset = Math.Max(1, (int)MathF.Round(pixelSize / 20f));
        for (var i = 0; i < lines.Lines.Count; i++)
        {
            var line = lines.Lines[i];
            if (line.Length == 0) continue;
            var origin = TextLayout.LineOrigin(text.Align, box, lines.Widths[i], i, lines.Lines.Count, font.LineHeight);
            // Centred lines can start on half a font pixel; whole positions, together with the
            // snapped transform, keep glyphs sharp.
            var at = new XnaVector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            if (outline.A > 0)
            {
                // The outline is the line drawn eight times around its place, under the text
                // itself, so an outlined line costs nine draws of its glyphs.
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0)
                        font.DrawText(_glyphs, line, at + new XnaVector2(dx * outlineOffset, dy * outlineOffset), outline);
            }
            if (color.A > 0) font.DrawText(_glyphs, line, at, color);
        }
    }

    private TextLines LayOut(Pelmor.Platform.UI.Text text, DynamicSpriteFont font, int pixelSize, float wrapWidth)
    {
        var cached = _textLines.GetOrCreateValue(text);
        // Everything that changes line breaks or widths must be compared here, or a stale layout
        // is drawn. Alignment and colours are left out because DrawText applies them afterwards.
        // Wrap widths less than half a font pixel apart count as equal, so tiny scale changes do
        // not force a new layout.
        if (cached.Value == text.Value && cached.PixelSize == pixelSize && cached.Bold == text.Bold && cached.Display == text.Display &&
            MathF.Abs(cached.WrapWidth - wrapWidth) < 0.5f && cached.Lines.Count > 0)
            return cached;
        cached.Value = text.Value;
        cached.PixelSize = pixelSize;
        cached.Bold = text.Bold;
        cached.Display = text.Display;
        cached.WrapWidth = wrapWidth;
        TextLayout.BreakLines(text.Value, wrapWidth, s => font.MeasureString(s).X, cached.Lines);
        cached.Widths.Clear();
        foreach (var line in cached.Lines) cached.Widths.Add(line.Length == 0 ? 0 : font.MeasureString(line).X);
        return cached;
    }

    /// <summary>Moves an unrotated text so its origin falls on a whole window pixel (sharp glyph edges).</summary>
    private Matrix3x2 SnapToPixels(Matrix3x2 m)
    {
        // Off-diagonal terms mean the text is turned or skewed, where whole-pixel origins would
        // not line its glyphs up with the pixel grid.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return m;
        var window = _box.CanvasToWindow(m.Translation);
        var snapped = _box.WindowToCanvas(MathF.Round(window.X), MathF.Round(window.Y));
        m.Translation = snapped;
        return m;
    }

    // ---- lines ----

    private void DrawLine(LineRenderer line, NodeState state)
    {
        var points = line.Points;
        if (points.Count < 2 || line.Width <= 0) return;
        _lineLengths.Clear();
        var total = 0f;
        // Points (0,0), (3,4) and (3,10) give lengths 0, 5 and 11, so the colour at the middle
        // point is 5/11 of the way to the end colour.
        _lineLengths.Add(0);
        for (var i = 1; i < points.Count; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
            _lineLengths.Add(total);
        }
        // Points that all coincide have no direction, and the colour steps below divide by this
        // total.
        if (total <= 0) return;
        if (line.DotSpacing > 0) DrawDots(line, state, total);
        else DrawSolid(line, state, total);
    }

    private void DrawSolid(LineRenderer line, NodeState state, float total)
    {
        var points = line.Points;
        var half = line.Width / 2;
        var white = _shapes.White;
        var uv = white.Map(0.5f, 0.5f);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            if (Vector2.DistanceSquared(a, b) < 1e-8f) continue;
            // Both quads that meet at a bend compute the same offset for the shared point, so
            // their edges join without a gap or overlap.
            var ea = MiterOffset(points, i, half);
            var eb = MiterOffset(points, i + 1, half);
            var ca = Premultiplied(Color.Lerp(line.Color, line.EndColor, _lineLengths[i] / total), state.Alpha);
            var cb = Premultiplied(Color.Lerp(line.Color, line.EndColor, _lineLengths[i + 1] / total), state.Alpha);
            _batch.AddQuad(white.Texture,
                Vertex(a + ea, state.World, ca, uv), Vertex(b + eb, state.World, cb, uv),
                Vertex(b - eb, state.World, cb, uv), Vertex(a - ea, state.World, ca, uv));
        }
    }

    /// <summary>Half the line's width across point i, mitred at bends (held to twice the width at sharp ones).</summary>
    private static Vector2 MiterOffset(List<Vector2> points, int i, float half)
    {
        var prev = i > 0 ? Direction(points[i - 1], points[i]) : Vector2.Zero;
        var next = i + 1 < points.Count ? Direction(points[i], points[i + 1]) : Vector2.Zero;
        // An end point has one neighbour, so it borrows that segment's direction and the line ends
        // square.
        if (prev == Vector2.Zero) prev = next;
        if (next == Vector2.Zero) next = prev;
        var n1 = new Vector2(-prev.Y, prev.X);
        var n2 = new Vector2(-next.Y, next.X);
        var miter = n1 + n2;
        // The normals cancel where the line doubles straight back; normalising their sum would
        // then divide by almost zero.
        if (miter.LengthSquared() < 1e-6f) return n1 * half;
        miter = Vector2.Normalize(miter);
        var d = Vector2.Dot(miter, n2);
        // Here d is the cosine of half the turn. A right angle gives about 0.707 and an offset of
        // 1.41 × half; from a 120° turn on, d is 0.5 or less and the limit applies.
        var length = d > 0.5f ? half / d : half * 2;
        return miter * length;
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        // Coinciding points give zero, which MiterOffset treats as having no direction;
        // normalising them would yield NaN.
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private void DrawDots(LineRenderer line, NodeState state, float total)
    {
        var points = line.Points;
        var r = line.Width / 2;
        var disc = _shapes.Disc(line.Width * PixelScale(state.World));
        var segment = 0;
        // Needs a spacing above zero to end, which DrawLine checks. The small allowance keeps the
        // last dot despite rounding: a length of 100 with spacing 25 gets five dots, at 0, 25, 50,
        // 75 and 100.
        for (var d = 0f; d <= total + 1e-3f; d += line.DotSpacing)
        {
            while (segment + 2 < points.Count && _lineLengths[segment + 1] < d) segment++;
            var len = _lineLengths[segment + 1] - _lineLengths[segment];
            // Repeated points make a segment of no length; its dot sits on the first of them
            // instead of dividing by zero.
            var t = len <= 0 ? 0 : Math.Clamp((d - _lineLengths[segment]) / len, 0, 1);
            var c = Vector2.Lerp(points[segment], points[segment + 1], t);
            var color = Premultiplied(Color.Lerp(line.Color, line.EndColor, d / total), state.Alpha);
            _batch.AddQuad(disc.Texture,
                Vertex(c + new Vector2(-r, r), state.World, color, disc.Map(0, 0)),
                Vertex(c + new Vector2(r, r), state.World, color, disc.Map(1, 0)),
                Vertex(c + new Vector2(r, -r), state.World, color, disc.Map(1, 1)),
                Vertex(c + new Vector2(-r, -r), state.World, color, disc.Map(0, 1)));
        }
    }

    // ---- helpers ----

    private static VertexPositionColorTexture Vertex(Vector2 local, Matrix3x2 world, XnaColor color, XnaVector2 uv)
    {
        var p = Vector2.Transform(local, world);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, uv);
    }

    /// <summary>Window pixels per local unit (the geometric mean of the two axes' scales).</summary>
    private float PixelScale(Matrix3x2 world) => _box.Scale * MathF.Sqrt(MathF.Abs(world.GetDeterminant()));

    /// <summary>The window-pixel rectangle around a local rectangle.</summary>
    private XnaRectangle WindowBounds(RectF rect, Matrix3x2 world)
    {
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(rect.Left, rect.Bottom), new(rect.Right, rect.Bottom), new(rect.Right, rect.Top), new(rect.Left, rect.Top),
        };
        // All four corners are measured because rotation, and the flip from y up to y down, can
        // make any of them the outermost.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var w = _box.CanvasToWindow(Vector2.Transform(c, world));
            minX = Math.Min(minX, w.X); maxX = Math.Max(maxX, w.X);
            minY = Math.Min(minY, w.Y); maxY = Math.Max(maxY, w.Y);
        }
        // Rounded outwards so partly covered edge pixels stay inside: 10.3 to 20.2 becomes 10 to
        // 21, a width of 11.
        var x0 = (int)MathF.Floor(minX);
        var y0 = (int)MathF.Floor(minY);
        return new XnaRectangle(x0, y0, Math.Max(0, (int)MathF.Ceiling(maxX) - x0), Math.Max(0, (int)MathF.Ceiling(maxY) - y0));
    }

    private static XnaColor Premultiplied(Color c, float alpha)
    {
        // Colour channels are scaled by the combined alpha, as the decoded pictures are. Red 1,
        // green 0.5 and alpha 0.5 under a node alpha of 0.5 give 0.25, 0.125 and 0.25.
        var a = Math.Clamp(c.A * alpha, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    public void Dispose()
    {
        // The atlas goes last because the shapes and sprites were built on it. The fonts were
        // passed in and are left to their owner.
        _batch.Dispose();
        _shapes.Dispose();
        _sprites.Dispose();
        _atlas.Dispose();
    }
}
