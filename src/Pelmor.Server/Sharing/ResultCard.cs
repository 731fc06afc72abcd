/*
 * Draws the PNG card of a shared result on an off-screen surface, back to front: striped pitch,
 * white lines, a dark translucent panel, then the texts, so each step paints over the ones before.
 * Draw keeps the title and the sharer's name to one line through Fit and breaks the body text
 * through Wrap; both measure with the font that then draws. The typefaces are loaded on first use
 * and shared by later calls, while the surface, paints and fonts belong to one call and are
 * disposed with it.
 */
using SkiaSharp;

namespace Pelmor.Server.Sharing;

/// <summary>
/// The picture of a shared result (1200 × 630, the size link previews show): a pitch, the team,
/// the line of the result and who shared it, drawn by the server for each page.
/// </summary>
public static class ResultCard
{
    public const int Width = 1200;
    public const int Height = 630;

    /// <summary>
    /// Lazy runs the load once even when several requests draw at the same time. The typefaces
    /// outlive each call, so Draw must not dispose them.
    /// </summary>
    private static readonly Lazy<SKTypeface> Bold = new(() => LoadFont("DejaVuSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> Regular = new(() => LoadFont("DejaVuSans.ttf"));

    public static byte[] Draw(SharePage page)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1B, 0x7A, 0x3A));
        using (var stripe = new SKPaint { Color = new SKColor(0x22, 0x8C, 0x44) })
            for (var x = 0; x < Width; x += 200) canvas.DrawRect(x, 0, 100, Height, stripe);
        using (var line = new SKPaint { Color = SKColors.White.WithAlpha(150), Style = SKPaintStyle.Stroke, StrokeWidth = 6, IsAntialias = true })
        {
            canvas.DrawRect(30, 30, Width - 60, Height - 60, line);
            canvas.DrawLine(Width / 2f, 30, Width / 2f, Height - 30, line);
            canvas.DrawCircle(Width / 2f, Height / 2f, 90, line);
        }
        using var shade = new SKPaint { Color = new SKColor(0, 0, 0, 150) };
        canvas.DrawRoundRect(new SKRect(80, 140, Width - 80, Height - 110), 24, 24, shade);

        using var titleFont = new SKFont(Bold.Value, 72);
        using var textFont = new SKFont(Regular.Value, 38);
        using var smallFont = new SKFont(Bold.Value, 34);
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var gold = new SKPaint { Color = new SKColor(0xFF, 0xD5, 0x4A), IsAntialias = true };
        canvas.DrawText("PELMOR", 80, 105, SKTextAlign.Left, smallFont, gold);
        canvas.DrawText(Fit(page.Title, titleFont, Width - 220), Width / 2f, 260, SKTextAlign.Center, titleFont, white);
        var y = 340f;
        // Three rows have baselines 340, 392 and 444; a fourth at 496 would run into the name at
        // 490. Text beyond the third row is dropped without an ellipsis.
        foreach (var row in Wrap(page.Text, textFont, Width - 240).Take(3))
        {
            canvas.DrawText(row, Width / 2f, y, SKTextAlign.Center, textFont, white);
            y += 52;
        }
        if (page.SharerName.Length > 0)
            canvas.DrawText(Fit(page.SharerName, smallFont, Width - 240), Width / 2f, Height - 140, SKTextAlign.Center, smallFont, gold);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static string Fit(string text, SKFont font, float width)
    {
        // Shortens by one char at a time and measures with the ellipsis included, so the result
        // fits as a whole. One char is kept however narrow the width.
        if (font.MeasureText(text) <= width) return text;
        while (text.Length > 1 && font.MeasureText(text + "…") > width) text = text[..^1];
        return text + "…";
    }

    private static IEnumerable<string> Wrap(string text, SKFont font, float width)
    {
        var row = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = row.Length == 0 ? word : row + " " + word;
            // A word wider than the row is not broken: it is accepted when the row is empty and so
            // gets a row of its own.
            if (font.MeasureText(next) <= width || row.Length == 0) row = next;
            else
            {
                yield return row;
                row = word;
            }
        }
        if (row.Length > 0) yield return row;
    }

    /// <summary>DejaVu Sans (Debian's fonts-dejavu-core) for Turkish letters; PELMOR_FONT_DIR names another folder.</summary>
    private static SKTypeface LoadFont(string file)
    {
        var folders = new List<string>();
        if (Environment.GetEnvironmentVariable("PELMOR_FONT_DIR") is { Length: > 0 } own) folders.Add(own);
        folders.Add("/usr/share/fonts/truetype/dejavu");
        folders.Add("/usr/share/fonts/TTF");
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, file);
            // FromFile gives null for a file it cannot read as a font, and the search then goes on
            // to the next folder.
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face) return face;
        }
        return SKTypeface.Default;
    }
}
