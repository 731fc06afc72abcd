/*
 * Draws both states of a switch with one method, where the flag picks only the track colour and
 * the end at which the knob sits. Track and canvas are the same in both, so swapping the pictures
 * moves nothing but the knob.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The on/off switch of the settings (music, sound, Facebook).</summary>
public static class ToggleArt
{
    public const int Width = 160;
    public const int Height = 84;

    public static ArtPiece On() => new("ui/toggle_on", Width, Height, c => Draw(c, on: true));
    public static ArtPiece Off() => new("ui/toggle_off", Width, Height, c => Draw(c, on: false));

    public static void Draw(SKCanvas c, bool on)
    {
        var track = new SKRect(6, 8, Width - 6, Height - 10);
        var radius = track.Height / 2;
        Style.SoftShadow(c, track, radius, 6, 0, 3);
        using var fill = Style.Fill(on ? Palette.Green : Palette.SilverDark);
        c.DrawRoundRect(track, radius, radius, fill);
        using var inner = Style.Stroke(new SKColor(0, 0, 0, 40), 3);
        // Inset by half the stroke width, so the shading stays within the track.
        c.DrawRoundRect(new SKRect(track.Left + 1.5f, track.Top + 1.5f, track.Right - 1.5f, track.Bottom - 1.5f), radius, radius, inner);
        // The knob shares its centre with the round end of the track. With a track from 6 to 154
        // and radius 33, that is x 121 for on and 39 for off.
        var knobX = on ? track.Right - radius : track.Left + radius;
        // The radius of 27 leaves a 6 wide margin of track around the knob.
        using var knob = Style.Circle(knobX, track.MidY, radius - 6);
        Style.SoftShadow(c, knob, 4, 0, 2);
        using var knobFill = Style.Fill(Palette.White);
        c.DrawPath(knob, knobFill);
    }
}
