using System.Diagnostics;
using System.Globalization;

namespace Pelmor.AssetGen.Sound;

/// <summary>
/// Synthesises every sound of the game into the content folder's sound/ as 16-bit PCM WAV at
/// 44.1 kHz: effects in mono, crowd loops in mono, menu music in stereo. Seeded, so every run
/// writes the same files.
/// </summary>
public static class SoundGen
{
    /// <summary>Loudest sample of a full-level sound: −3 dBFS leaves headroom and never clips.</summary>
    internal const double PeakDb = -3;
    /// <summary>Light touches (a pass, a click) sit lower, so they do not jump out of the mix.</summary>
    internal const double SoftPeakDb = -6;
    /// <summary>The crowd's murmur is the match's background; the cheer loop swells above it.</summary>
    internal const double BackgroundPeakDb = -8;

    private sealed record Entry(string File, Func<SoundBuffer> Render, double Peak);

    private static readonly Entry[] Catalogue =
    [
        new("fx/fans_goal.wav", CrowdSounds.Goal, PeakDb),
        new("fx/fans_win.wav", CrowdSounds.Win, PeakDb),
        new("fx/fans_loss.wav", CrowdSounds.Loss, PeakDb),
        new("fx/fans_draw.wav", CrowdSounds.Draw, PeakDb),
        new("fx/pass.wav", BallKick.Pass, SoftPeakDb),
        new("fx/shoot.wav", BallKick.Shoot, PeakDb),
        new("fx/whistle.wav", Whistle.FullTime, SoftPeakDb),
        new("fx/level_up.wav", InterfaceSounds.LevelUp, PeakDb),
        new("fx/star_up.wav", InterfaceSounds.StarUp, PeakDb),
        new("fx/button_click.wav", InterfaceSounds.ButtonClick, SoftPeakDb),
        new("fx/popup.wav", InterfaceSounds.Popup, SoftPeakDb),
        new("fx/screen_change.wav", InterfaceSounds.ScreenChange, SoftPeakDb),
        new("fx/alert.wav", InterfaceSounds.Alert, SoftPeakDb),
        new("crowd/murmur_1.wav", CrowdSounds.Murmur1, BackgroundPeakDb),
        new("crowd/murmur_2.wav", CrowdSounds.Murmur2, BackgroundPeakDb),
        new("crowd/cheer.wav", CrowdSounds.Cheer, PeakDb),
        new("music/menu_1.wav", MenuMusic.Song1, PeakDb),
        new("music/menu_2.wav", MenuMusic.Song2, PeakDb),
        new("music/menu_3.wav", MenuMusic.Song3, PeakDb),
    ];

    /// <summary>Handles <c>--sounds [folder]</c>: the folder defaults to content/sound of this clone.</summary>
    public static int RunFromArgs(string[] args)
    {
        var at = Array.IndexOf(args, "--sounds");
        var folder = at >= 0 && at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal) ? args[at + 1] : null;
        if (folder == null)
        {
            var content = Pelmor.Platform.Content.Resources.FindContentRoot();
            if (content == null)
            {
                Console.Error.WriteLine("SoundGen: no content folder found; give one: --sounds DIR");
                return 1;
            }
            folder = Path.Combine(content, "sound");
        }
        Run(folder);
        return 0;
    }

    /// <summary>Writes every sound under <paramref name="outDir"/> and prints a line of figures for each.</summary>
    public static void Run(string outDir)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-26} {1,3} {2,7} {3,8} {4,8} {5,9}", "file", "ch", "seconds", "peak dB", "rms dB", "ms"));
        foreach (var entry in Catalogue)
        {
            var watch = Stopwatch.StartNew();
            var sound = entry.Render();
            sound.RemoveDc();
            // Taking out the offset can lift the ends off zero again; half a millisecond brings them back.
            sound.FadeEdges(0.0005, 0.0005);
            sound.NormalizeTo(entry.Peak);
            var path = Path.Combine(outDir, entry.File);
            WavWriter.Write(path, sound);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-26} {1,3} {2,7:0.000} {3,8:0.0} {4,8:0.0} {5,9}",
                entry.File, sound.ChannelCount, sound.Seconds, Db(sound.Peak()), Db(sound.Rms()), watch.ElapsedMilliseconds));
        }
    }

    private static double Db(double v) => v > 0 ? 20 * Math.Log10(v) : double.NegativeInfinity;
}
