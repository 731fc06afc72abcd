using System.Globalization;
using Pelmor.AssetGen;
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

// Draws every picture of the game into the content folder. The output is deterministic: running it
// twice gives byte-identical files, so the committed PNGs only change when a drawing changes.
//
//   dotnet run --project tools/Pelmor.AssetGen -- --out content [--only match/] [--sheet sheet.png]
//   dotnet run --project tools/Pelmor.AssetGen -- --sounds [DIR]

// Sounds: `dotnet run --project tools/Pelmor.AssetGen -- --sounds [DIR]` writes content/sound (or DIR) and stops.
if (args.Contains("--sounds")) return Pelmor.AssetGen.Sound.SoundGen.RunFromArgs(args);

string outDir = "content";
string? sheet = null;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "-h" or "--help":
            Console.WriteLine("usage: Pelmor.AssetGen [--out DIR] [--only PATH_PREFIX] [--sheet FILE.png]");
            return 0;
        default:
            Console.Error.WriteLine("unknown argument: " + args[i]);
            Console.Error.WriteLine("usage: Pelmor.AssetGen [--out DIR] [--only PATH_PREFIX] [--sheet FILE.png]");
            return 2;
    }
}

var pieces = ArtCatalogue.All()
    .Where(p => only == null || p.Path.StartsWith(only, StringComparison.Ordinal))
    .ToList();
if (pieces.Count == 0)
{
    Console.Error.WriteLine("nothing matches " + only);
    return 2;
}

var results = new (SKBitmap Bitmap, byte[] Png)[pieces.Count];
Parallel.For(0, pieces.Count, i =>
{
    var bitmap = PngOutput.Render(pieces[i]);
    results[i] = (bitmap, PngOutput.Encode(bitmap));
});

long total = 0;
var index = new List<string>();
for (var i = 0; i < pieces.Count; i++)
{
    var piece = pieces[i];
    var file = Path.Combine(outDir, piece.Path + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, results[i].Png);
    total += results[i].Png.Length;
    var line = string.Create(CultureInfo.InvariantCulture,
        $"{piece.Path}.png {piece.Width}x{piece.Height} {results[i].Png.Length} B{(piece.SliceBorder > 0 ? $" slice {piece.SliceBorder}" : "")}");
    index.Add(line);
    Console.WriteLine("wrote " + line);
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pieces.Count} pictures, {total / 1024.0:0} KB"));

if (only == null)
{
    var header = new[]
    {
        "# Pictures drawn by tools/Pelmor.AssetGen (do not edit by hand; run the tool instead).",
        "# path  width x height  bytes  [slice N: 9-slice picture, corners of N px stay unstretched]",
    };
    File.WriteAllLines(Path.Combine(outDir, "content.txt"), header.Concat(index));
    Console.WriteLine("wrote content.txt");
}

if (sheet != null)
{
    ContactSheet.Write(sheet, pieces.Select((p, i) => (p, results[i].Bitmap)).ToList());
    Console.WriteLine("wrote sheet " + sheet);
}
foreach (var r in results) r.Bitmap.Dispose();
return 0;
