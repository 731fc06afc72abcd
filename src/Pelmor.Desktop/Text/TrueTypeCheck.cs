using System.Buffers.Binary;

namespace Pelmor.Desktop.Text;

/// <summary>
/// Checks that a font file is a TrueType font whose table directory lies inside the file before
/// the rasteriser sees it: the rasteriser trusts the offsets and reads past the end of a damaged file.
/// </summary>
public static class TrueTypeCheck
{
    private static readonly string[] RequiredTables = { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" };

    /// <summary>Null when the file looks sound, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "the file is too short";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */) return "it is not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length) return "its table directory is cut off";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)font.Length) return "its table " + tag + " lies past the end of the file";
            found.Add(tag);
        }
        foreach (var tag in RequiredTables)
            if (!found.Contains(tag)) return "it has no " + tag + " table";
        return null;
    }
}
