using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pelmor.Desktop.Rendering;

namespace Pelmor.Tests.Desktop;

/// <summary>
/// The leading draws kept as a backdrop are only reused while the new frame starts with exactly
/// them: a kept backdrop that missed a change would show a stale picture under the frame.
/// </summary>
public class BackdropTests
{
    private static readonly Texture2D NoTexture = null!; // draws are compared, never sent here

    /// <summary>A frame of quads (x, y, size in canvas units), each a draw of its own.</summary>
    private static TriangleBatch.Recording Frame(params (float X, float Y, float Size)[] quads)
    {
        var r = new TriangleBatch.Recording { Box = Letterbox.For(540, 960) };
        foreach (var (x, y, size) in quads)
        {
            var first = r.VertexCount;
            var firstIndex = r.IndexCount;
            foreach (var (dx, dy) in new[] { (0f, 0f), (size, 0f), (size, size), (0f, size) })
                r.Vertices[r.VertexCount++] = new VertexPositionColorTexture(new Vector3(x + dx, y + dy, 0), Color.White, Vector2.Zero);
            foreach (var i in new short[] { 0, 1, 2, 0, 2, 3 }) r.Indices[r.IndexCount++] = i;
            r.Draws.Add(new TriangleBatch.Draw(NoTexture, new Rectangle(0, 0, 540, 960), false, first, 4, firstIndex, 6));
        }
        return r;
    }

    [Fact]
    public void OnlyTheLeadingDrawsThatAreTheSameInEveryVertexCount()
    {
        var shown = Frame((0, 0, 1920), (100, 100, 50), (300, 300, 50));
        Assert.Equal(3, Frame((0, 0, 1920), (100, 100, 50), (300, 300, 50)).LeadingSameDraws(shown, 3));
        Assert.Equal(1, Frame((0, 0, 1920), (101, 100, 50), (300, 300, 50)).LeadingSameDraws(shown, 3)); // a player moved
        Assert.Equal(0, Frame((0, 1, 1920), (100, 100, 50), (300, 300, 50)).LeadingSameDraws(shown, 3)); // the pitch moved
        Assert.Equal(2, Frame((0, 0, 1920), (100, 100, 50)).LeadingSameDraws(shown, 3));

        var resized = Frame((0, 0, 1920), (100, 100, 50), (300, 300, 50));
        resized.Box = Letterbox.For(720, 1280);
        Assert.Equal(0, resized.LeadingSameDraws(shown, 3));
    }

    [Fact]
    public void AKeptBackdropHoldsItsOwnCopyOfTheLeadingDraws()
    {
        var frame = Frame((0, 0, 1920), (100, 100, 50));
        var backdrop = new TriangleBatch.Recording();
        backdrop.CopyLeading(frame, 1);
        Assert.Single(backdrop.Draws);
        Assert.Equal(1920f * 1920f, backdrop.FilledArea(1));

        // The next frame is recorded into the same arrays: the copy must not follow it.
        frame.Vertices[0].Position = new Vector3(5, 5, 0);
        Assert.Equal(0, frame.LeadingSameDraws(backdrop, 1));
        Assert.Equal(1, Frame((0, 0, 1920), (400, 400, 50)).LeadingSameDraws(backdrop, 1));
    }
}
