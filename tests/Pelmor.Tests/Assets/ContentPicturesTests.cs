/*
 * Checks the picture files under the content root against agreed sizes, and the content.txt index
 * against the files it lists. Pictures() flattens the fixed table and the generated jersey,
 * stadium and bot names into one theory row per file, so a failure names its picture. Both tests
 * take their facts from PngHeader.Read and count its null as a failure. The first allows a
 * tolerance for most pictures, while the index has to match each file's dimensions and byte count
 * exactly.
 */
using System.Globalization;
using Pelmor.Platform.Content;

namespace Pelmor.Tests.Assets;

/// <summary>
/// The pictures other code loads by name must be in content/ as real PNGs of about the agreed size:
/// a missing or mis-sized file only shows up as a flat placeholder shape in the running game.
/// </summary>
public class ContentPicturesTests
{
    // (path, width, height, exact): "about" sizes may differ by a third either way.
    private static readonly (string Path, int Width, int Height, bool Exact)[] Agreed =
    [
        ("match/goal_top", 420, 150, false), ("match/goal_bottom", 420, 150, false),
        ("match/player_own", 96, 96, false), ("match/player_rival", 96, 96, false),
        ("match/gloves", 40, 40, false), ("match/direction", 32, 32, false),
        ("match/owner_indicator", 120, 120, false), ("match/ball", 40, 40, false),
        ("match/ball_shadow", 44, 20, false), ("match/spot_marker", 60, 60, false),
        ("match/path_dot", 18, 18, false), ("match/power_bar_bg", 600, 60, false),
        ("match/power_bar_fill", 600, 60, false), ("match/hit_effect", 128, 128, false),
        ("match/shoot_particles", 128, 128, false), ("match/dust", 64, 64, false),
        ("match/hud_score_bg", 520, 120, false), ("match/btn_leave", 110, 110, false),
        ("match/btn_pause", 110, 110, false),
        ("cups/dom_cup", 400, 400, false), ("cups/inter_cup", 400, 400, false), ("cups/champ_cup", 400, 400, false),
        ("tips/power_shoot_tip", 600, 400, false), ("tips/auto_shoot_tip", 600, 400, false),
        ("tips/auto_press_tip", 600, 400, false), ("tips/quick_pass_tip", 600, 400, false),
        ("tips/quick_shoot_tip", 600, 400, false), ("tips/run_tip", 600, 400, false),
        ("tips/position_tip", 600, 400, false), ("tips/goalkeeper_tip", 600, 400, false),
        ("ui/flag_english", 120, 80, false), ("ui/flag_turkish", 120, 80, false),
        ("ui/menu_bg", 1080, 1920, true), ("ui/logo", 800, 260, false),
    ];

    // Asset names of the store catalogue: ten jerseys and four stadiums.
    private static readonly string[] Jerseys = Enumerable.Range(0, 10).Select(i => "Jersey" + i).ToArray();
    private static readonly string[] Stadiums = ["Stad0", "Stad1", "Stad2", "Stad3"];

    // Photo names of the bot roster; the longest cup ladder needs sixteen different faces.
    private const int BotPhotos = 20;

    /// <summary>
    /// MemberData finds this by name, so it has to stay public and static, with columns in the
    /// order of the test's parameters.
    /// </summary>
    public static TheoryData<string, int, int, bool> Pictures()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var p in Agreed) data.Add(p.Path, p.Width, p.Height, p.Exact);
        foreach (var j in Jerseys) data.Add("jersey/" + j, 200, 200, false);
        foreach (var s in Stadiums)
        {
            // A stadium gives two rows: a background that must match to the pixel, like
            // ui/menu_bg, and a thumbnail that may vary.
            data.Add("stad/" + s, 1080, 1920, true);
            data.Add("stad/thum/" + s, 400, 250, false);
        }
        // Names run from bot0 to bot19.
        for (var i = 0; i < BotPhotos; i++) data.Add("bots/bot" + i, 256, 256, false);
        return data;
    }

    /// <summary>
    /// Looked up again on each use. Turning null into an exception makes a missing folder fail with
    /// a clear message instead of a bad path.
    /// </summary>
    private static string ContentRoot =>
        Resources.FindContentRoot() ?? throw new InvalidOperationException("content/ folder not found above the test run");

    [Theory]
    [MemberData(nameof(Pictures))]
    public void AgreedPictureIsAPngOfTheAgreedSize(string path, int width, int height, bool exact)
    {
        var file = Path.Combine(ContentRoot, path + ".png");
        Assert.True(File.Exists(file), "missing " + path + ".png");
        // The whole file is needed because Read also looks for IEND at the very end, so a
        // truncated picture gives null here.
        var header = PngHeader.Read(File.ReadAllBytes(file));
        Assert.NotNull(header);
        var h = header.Value;
        Assert.Equal(8, h.BitDepth);
        // In the PNG standard 2 is truecolour and 6 is truecolour with alpha; greyscale and
        // palette pictures fail.
        Assert.Contains(h.ColourType, new byte[] { 2, 6 });
        if (exact)
        {
            Assert.Equal((width, height), (h.Width, h.Height));
        }
        else
        {
            // Multiplying before the integer division keeps the bounds close: a width of 400
            // allows 266 to 533, and 40 allows 26 to 53, both ends included.
            Assert.InRange(h.Width, width * 2 / 3, width * 4 / 3);
            Assert.InRange(h.Height, height * 2 / 3, height * 4 / 3);
        }
    }

    [Fact]
    public void ContentIndexListsExistingPicturesWithTheirSizes()
    {
        var lines = File.ReadAllLines(Path.Combine(ContentRoot, "content.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToList();
        // Without this an index holding only comments would pass, because the loop would check
        // nothing.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // "match/ball.png 40x40 1234 B [slice 48]"
            var parts = line.Split(' ');
            var file = Path.Combine(ContentRoot, parts[0]);
            Assert.True(File.Exists(file), "content.txt lists a missing file: " + parts[0]);
            var bytes = File.ReadAllBytes(file);
            var header = PngHeader.Read(bytes);
            Assert.NotNull(header);
            // Compared as text, so the index must write the size as width, a small x and height
            // without spaces.
            Assert.Equal(parts[1], header.Value.Width + "x" + header.Value.Height);
            // The byte count catches a picture that was replaced at the same size without updating
            // the index. Parts after the third, such as the slice, are not checked here.
            Assert.Equal(parts[2], bytes.Length.ToString(CultureInfo.InvariantCulture));
        }
    }
}
