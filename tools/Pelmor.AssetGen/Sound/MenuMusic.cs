namespace Pelmor.AssetGen.Sound;

/// <summary>
/// Three short menu loops: a chord progression on pad and electric piano, a bass, a soft lead and
/// light percussion. Every part rests before the last bar ends, so each loop fades to silence at
/// its end and starts from silence, whatever plays it.
/// </summary>
internal static class MenuMusic
{
    /// <summary>C major at 96 beats a minute: C, Am, F, G — an arpeggiated piano, 10 s.</summary>
    public static SoundBuffer Song1()
    {
        var song = new Song(bpm: 96, bars: 4, seed: 501);
        int[][] chords = [[60, 64, 67], [60, 64, 69], [60, 65, 69], [59, 62, 67]];
        int[] roots = [48, 45, 41, 43];
        song.Pad(chords, 0.16);
        song.Arpeggio(chords, [0, 1, 2, 1, 3, 2, 1, 2], 0.15, -0.25);
        song.Bass(roots, [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1.5, 7), (3.5, 0.5, 12)], [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7)], 0.3);
        song.Lead(
        [
            new(0, 1, 76), new(1, 0.5, 74), new(1.5, 0.5, 72), new(2, 1, 74), new(3, 1, 76),
            new(4, 1.5, 72), new(5.5, 0.5, 74), new(6, 1, 76), new(7, 1, 72),
            new(8, 1, 77), new(9, 0.5, 76), new(9.5, 0.5, 74), new(10, 2, 72),
            new(12, 1, 74), new(13, 1, 71),
        ], 0.2, 0.2);
        song.Drums(kicks: [0, 2], claps: [], lastKicks: [0, 2], lastClaps: [], kickLevel: 0.28, clapLevel: 0, shakerLevel: 0.05);
        return song.Master();
    }

    /// <summary>G major at 120 beats a minute: G, D, Em, C twice, with off-beat piano stabs and a backbeat, 16 s.</summary>
    public static SoundBuffer Song2()
    {
        var song = new Song(bpm: 120, bars: 8, seed: 502);
        int[][] chords = [[59, 62, 67], [57, 62, 66], [59, 64, 67], [60, 64, 67], [59, 62, 67], [57, 62, 66], [60, 64, 67], [57, 62, 66]];
        int[] roots = [43, 38, 40, 36, 43, 38, 36, 38];
        song.Pad(chords, 0.12);
        song.Stabs(chords, [(0.5, 0.35, 0.8), (1.5, 0.35, 0.8), (2.5, 0.35, 0.8), (3.5, 0.35, 0.8)], [(0.5, 0.35, 0.8), (1.5, 0.35, 0.8), (2.5, 0.35, 0.8)], 0.14, -0.3);
        song.Bass(roots, [(0, 0.75, 0), (1, 0.5, 0), (1.5, 0.5, 12), (2, 0.75, 7), (3, 0.5, 0), (3.5, 0.5, 7)],
            [(0, 0.75, 0), (1, 0.5, 0), (1.5, 0.5, 12), (2, 0.75, 7)], 0.3);
        song.Lead(
        [
            new(0, 0.5, 71), new(0.5, 0.5, 74), new(1, 1, 79), new(2, 0.5, 78), new(2.5, 0.5, 76), new(3, 1, 74),
            new(4, 1, 78), new(5, 0.5, 76), new(5.5, 0.5, 74), new(6, 2, 76),
            new(8, 0.5, 71), new(8.5, 0.5, 74), new(9, 1, 79), new(10, 0.5, 78), new(10.5, 0.5, 79), new(11, 1, 83),
            new(12, 1.5, 81), new(13.5, 0.5, 79), new(14, 2, 76),
            new(16, 0.5, 71), new(16.5, 0.5, 74), new(17, 1, 79), new(18, 0.5, 78), new(18.5, 0.5, 76), new(19, 1, 74),
            new(20, 1, 78), new(21, 0.5, 81), new(21.5, 0.5, 78), new(22, 2, 74),
            new(24, 1, 76), new(25, 0.5, 74), new(25.5, 0.5, 72), new(26, 1, 71), new(27, 1, 72),
            new(28, 2, 74),
        ], 0.18, 0.25);
        song.Drums(kicks: [0, 2, 2.5], claps: [1, 3], lastKicks: [0, 2], lastClaps: [1], kickLevel: 0.3, clapLevel: 0.1, shakerLevel: 0.05);
        return song.Master();
    }

    /// <summary>F major at 84 beats a minute: Fmaj7, Am7, Dm7, B♭maj7 — slow and mellow, about 11.4 s.</summary>
    public static SoundBuffer Song3()
    {
        var song = new Song(bpm: 84, bars: 4, seed: 503);
        int[][] chords = [[57, 60, 64], [55, 60, 64], [57, 60, 65], [57, 62, 65]];
        int[] roots = [41, 45, 38, 46];
        song.Pad(chords, 0.18);
        song.Stabs(chords, [(0, 2, 0.9), (2.5, 1.5, 0.7)], [(0, 2.5, 0.9)], 0.16, -0.2);
        song.Bass(roots, [(0, 2.5, 0), (2.5, 0.5, 7), (3, 1, 12)], [(0, 2.5, 0)], 0.32);
        song.Lead(
        [
            new(1, 1, 72), new(2, 0.5, 74), new(2.5, 1.5, 76),
            new(5, 1, 79), new(6, 1, 76), new(7, 1, 74),
            new(9, 1, 77), new(10, 0.5, 76), new(10.5, 0.5, 74), new(11, 1, 72),
            new(12, 2, 69),
        ], 0.2, 0.15);
        song.Drums(kicks: [0, 2.5], claps: [1, 3], lastKicks: [0], lastClaps: [1], kickLevel: 0.26, clapLevel: 0.07, shakerLevel: 0.035);
        return song.Master();
    }

    /// <summary>A loop being arranged bar by bar; the last bar of each part is cut short so the loop ends in silence.</summary>
    private sealed class Song
    {
        private const int BeatsPerBar = 4;
        private readonly int _bars;
        private readonly double _bpm;
        private readonly SoundBuffer _sound;
        private readonly Instruments _play;

        public Song(double bpm, int bars, ulong seed)
        {
            _bpm = bpm;
            _bars = bars;
            _sound = SoundBuffer.Stereo(bars * BeatsPerBar * 60 / bpm);
            _play = new Instruments(_sound, bpm, seed);
        }

        private bool IsLast(int bar) => bar == _bars - 1;

        public void Pad(int[][] chords, double level)
        {
            // The pad's last chord lets go early enough for its 0.6-s release to end with the loop.
            var lastBeats = Math.Floor((BeatsPerBar - 0.6 * _bpm / 60 - 0.25) * 4) / 4;
            var notes = new List<Note>();
            for (var bar = 0; bar < _bars; bar++)
                foreach (var m in chords[bar])
                    notes.Add(new Note(bar * BeatsPerBar, IsLast(bar) ? lastBeats : BeatsPerBar, m));
            _play.Pad(notes, level);
        }

        /// <summary>Broken chords in eighths; pattern entries index the chord, 3 being its root an octave up.</summary>
        public void Arpeggio(int[][] chords, int[] pattern, double level, double pan)
        {
            var notes = new List<Note>();
            for (var bar = 0; bar < _bars; bar++)
            {
                var steps = IsLast(bar) ? 6 : pattern.Length;
                for (var s = 0; s < steps; s++)
                {
                    var i = pattern[s];
                    var midi = i < chords[bar].Length ? chords[bar][i] : chords[bar][0] + 12;
                    notes.Add(new Note(bar * BeatsPerBar + s * 0.5, 0.75, midi, s % 4 == 0 ? 1 : 0.7));
                }
            }
            _play.ElectricPiano(notes, level, pan);
        }

        /// <summary>The whole chord struck at given beats of each bar: (beat, length, velocity).</summary>
        public void Stabs(int[][] chords, (double beat, double beats, double velocity)[] pattern, (double beat, double beats, double velocity)[] lastPattern, double level, double pan)
        {
            var notes = new List<Note>();
            for (var bar = 0; bar < _bars; bar++)
                foreach (var (beat, beats, velocity) in IsLast(bar) ? lastPattern : pattern)
                    foreach (var m in chords[bar])
                        notes.Add(new Note(bar * BeatsPerBar + beat, beats, m, velocity));
            _play.ElectricPiano(notes, level / 1.5, pan);
        }

        /// <summary>Bass notes per bar: (beat, length, semitones above the root).</summary>
        public void Bass(int[] roots, (double beat, double beats, int interval)[] pattern, (double beat, double beats, int interval)[] lastPattern, double level)
        {
            var notes = new List<Note>();
            for (var bar = 0; bar < _bars; bar++)
                foreach (var (beat, beats, interval) in IsLast(bar) ? lastPattern : pattern)
                    notes.Add(new Note(bar * BeatsPerBar + beat, beats, roots[bar] + interval, beat % 1 == 0 ? 1 : 0.8));
            _play.Bass(notes, level);
        }

        public void Lead(Note[] melody, double level, double pan) => _play.Lead(melody, level, pan, echoBeats: 0.75);

        public void Drums(double[] kicks, double[] claps, double[] lastKicks, double[] lastClaps, double kickLevel, double clapLevel, double shakerLevel)
        {
            var kickBeats = new List<double>();
            var clapBeats = new List<double>();
            var shakes = new List<(double, double)>();
            for (var bar = 0; bar < _bars; bar++)
            {
                var last = IsLast(bar);
                kickBeats.AddRange((last ? lastKicks : kicks).Select(b => bar * BeatsPerBar + b));
                clapBeats.AddRange((last ? lastClaps : claps).Select(b => bar * BeatsPerBar + b));
                // Eighths, the off-beats louder; the last bar stops a beat early.
                for (var e = 0; e < (last ? 6 : 8); e++) shakes.Add((bar * BeatsPerBar + e * 0.5, e % 2 == 1 ? 1 : 0.5));
            }
            if (kickLevel > 0) _play.Kick(kickBeats, kickLevel);
            if (clapLevel > 0) _play.Clap(clapBeats, clapLevel, 0.1);
            if (shakerLevel > 0) _play.Shaker(shakes, shakerLevel, -0.4);
        }

        public SoundBuffer Master()
        {
            _sound.RemoveDc();
            _sound.FadeEdges(0.003, 0.003);
            return _sound;
        }
    }
}
