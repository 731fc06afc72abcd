/*
 * Describes the computer teams' managers as data, and the drawing classes turn it into pictures.
 * ManagerPortraitArt.Draw takes one ManagerLook, paints skin, face and background from it, and
 * passes it on to HairArt and OutfitArt. Accent also colours the ponytail band and the cap,
 * besides being available to the outfit. The order of All matters: a portrait is named after its
 * index, so inserting or moving an entry gives existing names a different face. New entries belong
 * at the end.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Bots;

/// <summary>
/// HairArt.DrawFront has a case for each value, while DrawBack handles just Ponytail, Bob and Long.
/// A new value compiles without either and leaves the manager without hair.
/// </summary>
public enum Hair { Short, SidePart, Bald, Buzz, Curly, Quiff, Ponytail, Bob, Long, Cap }

/// <summary>
/// Passed on inside the look to OutfitArt.Draw, which runs after the back hair and before the neck.
/// </summary>
public enum Outfit { Suit, Tracksuit, Polo, CoatScarf }

/// <summary>
/// Beard and Stubble are painted under the mouth, Moustache over it; None matches no case and draws
/// nothing.
/// </summary>
public enum FacialHair { None, Moustache, Beard, Stubble }

/// <summary>How one computer team's manager looks in the photo.</summary>
public sealed record ManagerLook(
    SKColor Skin, Hair Hair, SKColor HairColour, FacialHair FacialHair, bool Glasses,
    Outfit Outfit, SKColor OutfitColour, SKColor Accent, SKColor Background)
{
    /// <summary>
    /// Ordered from light to dark and picked by index in All, so reordering recolours the managers.
    /// Static initialisers run from top to bottom, so this array must stay above All, which would
    /// otherwise index a null array.
    /// </summary>
    private static readonly SKColor[] Skins =
    [
        Palette.Hex("#F6D2B8"), Palette.Hex("#EDBB95"), Palette.Hex("#D9A077"),
        Palette.Hex("#B97A52"), Palette.Hex("#8E5A3A"), Palette.Hex("#6A4129"),
    ];

    /// <summary>
    /// The hair colours must also stay above All, or it would copy their default, fully transparent
    /// value.
    /// </summary>
    private static readonly SKColor Black = Palette.Hex("#23201F");
    private static readonly SKColor DarkBrown = Palette.Hex("#4A3021");
    private static readonly SKColor Brown = Palette.Hex("#7A4E2C");
    private static readonly SKColor Blond = Palette.Hex("#E2B969");
    private static readonly SKColor Ginger = Palette.Hex("#C8642B");
    private static readonly SKColor Grey = Palette.Hex("#A9ADB5");
    /// <summary>
    /// The channels add up to 232 + 233 + 238 = 703, over the limit of 600 at which DrawFace
    /// switches to fixed grey brows. Blond (516) and Grey (523) stay below it.
    /// </summary>
    private static readonly SKColor WhiteHair = Palette.Hex("#E8E9EE");

    /// <summary>
    /// The photos of the computer teams' managers ("bots/bot0" … "bots/bot19"): twenty faces, more
    /// than the longest cup ladder, so a ladder never shows the same face twice.
    /// </summary>
    public static readonly IReadOnlyList<ManagerLook> All =
    [
        new(Skins[1], Hair.SidePart, DarkBrown, FacialHair.None, false, Outfit.Suit, Palette.Navy, Palette.Red, Palette.BlueSky),
        new(Skins[4], Hair.Bald, Black, FacialHair.Beard, false, Outfit.Tracksuit, Palette.Red, Palette.White, Palette.Yellow),
        new(Skins[0], Hair.Bob, Blond, FacialHair.None, true, Outfit.CoatScarf, Palette.Hex("#3B4A6B"), Palette.Green, Palette.Hex("#F7A1B5")),
        new(Skins[2], Hair.Short, Grey, FacialHair.Moustache, false, Outfit.Suit, Palette.Hex("#2E2E38"), Palette.Yellow, Palette.Hex("#8FD3A8")),
        new(Skins[5], Hair.Curly, Black, FacialHair.Stubble, false, Outfit.Polo, Palette.Green, Palette.White, Palette.Hex("#FFC27A")),
        new(Skins[3], Hair.Ponytail, DarkBrown, FacialHair.None, false, Outfit.Tracksuit, Palette.Blue, Palette.Yellow, Palette.Hex("#B9A6F2")),
        new(Skins[1], Hair.Quiff, Ginger, FacialHair.None, false, Outfit.Polo, Palette.Hex("#5B2E8C"), Palette.Gold, Palette.Hex("#7FD4F0")),
        new(Skins[0], Hair.Bald, Grey, FacialHair.Beard, true, Outfit.CoatScarf, Palette.Hex("#5A3B2A"), Palette.Red, Palette.Hex("#B7E07A")),
        new(Skins[4], Hair.Long, Black, FacialHair.None, false, Outfit.Suit, Palette.Hex("#7A1F3D"), Palette.White, Palette.Hex("#FFD44D")),
        new(Skins[2], Hair.Cap, Brown, FacialHair.Stubble, false, Outfit.Tracksuit, Palette.Navy, Palette.Red, Palette.Hex("#F49A7A")),
        new(Skins[3], Hair.Buzz, Black, FacialHair.None, true, Outfit.Suit, Palette.Hex("#1F4E5F"), Palette.Yellow, Palette.Hex("#C8D3E6")),
        new(Skins[1], Hair.Short, WhiteHair, FacialHair.Moustache, true, Outfit.CoatScarf, Palette.Navy, Palette.BlueSky, Palette.Hex("#F2C4A0")),
        new(Skins[5], Hair.Bob, Black, FacialHair.None, false, Outfit.Polo, Palette.Red, Palette.White, Palette.Hex("#9FE0C8")),
        new(Skins[0], Hair.Curly, Ginger, FacialHair.Beard, false, Outfit.Tracksuit, Palette.Green, Palette.White, Palette.Hex("#AFC8FF")),
        new(Skins[2], Hair.Long, Brown, FacialHair.None, true, Outfit.Suit, Palette.Hex("#2B2F45"), Palette.Hex("#F08CB0"), Palette.Hex("#FFE08A")),
        new(Skins[4], Hair.Quiff, DarkBrown, FacialHair.Moustache, false, Outfit.Suit, Palette.Hex("#4B4F5C"), Palette.Blue, Palette.Hex("#FFB38A")),
        new(Skins[3], Hair.SidePart, Grey, FacialHair.Stubble, false, Outfit.Polo, Palette.Yellow, Palette.Navy, Palette.Hex("#8EC5FF")),
        new(Skins[1], Hair.Ponytail, Blond, FacialHair.None, false, Outfit.Tracksuit, Palette.Hex("#E2561C"), Palette.White, Palette.Hex("#A8E6A1")),
        new(Skins[5], Hair.Cap, Black, FacialHair.Beard, false, Outfit.CoatScarf, Palette.Hex("#2E3B2E"), Palette.Yellow, Palette.Hex("#D4B8F0")),
        new(Skins[0], Hair.Buzz, Blond, FacialHair.None, false, Outfit.Polo, Palette.Blue, Palette.White, Palette.Hex("#FFCFD8")),
    ];
}
