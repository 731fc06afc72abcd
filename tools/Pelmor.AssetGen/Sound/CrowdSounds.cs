namespace Pelmor.AssetGen.Sound;

/// <summary>The stands: murmur and cheering loops for the match, and the crowd's answers to a goal and a result.</summary>
internal static class CrowdSounds
{
    private const double PreRoll = 1.0;
    private const double LoopCrossfade = 1.5;

    /// <summary>A calm crowd talking, with a shout here and there.</summary>
    public static SoundBuffer Murmur1() => Loop(12, 401, (sound, rng, _) =>
    {
        CrowdBed.Add(sound, rng, 0.5, 1100, _ => 1);
        CrowdVoices.Add(sound, rng, 40, VoiceStyle.Talk, 0.22, _ => 1, _ => 0.55);
        CrowdVoices.Add(sound, rng, 6, VoiceStyle.Shout, 0.12, _ => 1, _ => 0.15);
    });

    /// <summary>A livelier crowd: more shouting and a few hands clapping now and then.</summary>
    public static SoundBuffer Murmur2() => Loop(12, 402, (sound, rng, loopTime) =>
    {
        CrowdBed.Add(sound, rng, 0.55, 1400, _ => 1);
        CrowdVoices.Add(sound, rng, 36, VoiceStyle.Talk, 0.22, _ => 1, _ => 0.55);
        CrowdVoices.Add(sound, rng, 12, VoiceStyle.Shout, 0.14, _ => 1, _ => 0.25);
        // Claps come in two short bursts a loop.
        Applause.Add(sound, rng, 8, 0.05, 2.5, 4, t => Envelope.Bell(loopTime(t) % 6 - 1.5, 3));
    });

    /// <summary>Loud cheering that swells up in the middle of the loop and back down to where it started.</summary>
    public static SoundBuffer Cheer()
    {
        const double length = 10;
        return Loop(length, 403, (sound, rng, loopTime) =>
        {
            double Swell(double t)
            {
                var s = Math.Sin(Math.PI * loopTime(t) / length);
                return 0.5 + 0.5 * s * s;
            }
            CrowdBed.Add(sound, rng, 0.8, 2400, Swell);
            CrowdVoices.Add(sound, rng, 20, VoiceStyle.Talk, 0.18, Swell, _ => 0.5);
            CrowdVoices.Add(sound, rng, 60, VoiceStyle.Shout, 0.26, Swell, t => 0.4 + 0.4 * Swell(t));
            Applause.Add(sound, rng, 30, 0.12, 3, 5, Swell);
        });
    }

    /// <summary>A goal: the stands erupt within half a second, an air horn blows twice, and it dies down.</summary>
    public static SoundBuffer Goal()
    {
        var sound = SoundBuffer.Mono(4.6);
        var rng = new NoiseSource(404);
        double Roar(double t) => 0.3 + 0.7 * Envelope.Smooth(t / 0.45) - Envelope.Smooth((t - 2.6) / 1.9);
        CrowdBed.Add(sound, rng, 1.0, 3000, t => Math.Max(0, Roar(t)));
        CrowdVoices.Add(sound, rng, 80, VoiceStyle.Shout, 0.3, t => Math.Max(0, Roar(t)), t => t < 3 ? 0.95 : 0.2, firstCallBy: 0.35);
        Applause.Add(sound, rng, 40, 0.1, 3.5, 5.5, t => Envelope.Gate(t - 1.0, 3.4, 0.6, 1.2));
        AirHorn.Blow(sound, 0.30, 0.65, 1.6, 65, 69, 72);
        AirHorn.Blow(sound, 1.15, 1.25, 1.6, 65, 69, 72);
        return Finish(sound);
    }

    /// <summary>A win: a long cheer with applause and fans whistling.</summary>
    public static SoundBuffer Win()
    {
        var sound = SoundBuffer.Mono(5.0);
        var rng = new NoiseSource(405);
        double Level(double t) => Envelope.Gate(t, 5.0, 0.35, 1.6);
        CrowdBed.Add(sound, rng, 0.9, 2600, Level);
        CrowdVoices.Add(sound, rng, 70, VoiceStyle.Shout, 0.27, Level, _ => 0.85, firstCallBy: 0.4);
        Applause.Add(sound, rng, 50, 0.14, 3.5, 5.5, Level);
        for (var k = 0; k < 5; k++) FanWhistle(sound, rng, rng.Range(0.4, 3.2));
        return Finish(sound);
    }

    /// <summary>A loss: a groan of disappointment falling away.</summary>
    public static SoundBuffer Loss()
    {
        var sound = SoundBuffer.Mono(3.2);
        var rng = new NoiseSource(406);
        double Level(double t) => Envelope.Gate(t, 3.2, 0.2, 1.4);
        CrowdBed.Add(sound, rng, 0.45, 1000, Level);
        // Everyone groans once, together.
        CrowdVoices.Add(sound, rng, 60, VoiceStyle.Groan, 0.3, Level, t => t < 0.6 ? 1 : 0, firstCallBy: 0.25);
        return Finish(sound);
    }

    /// <summary>A draw: polite applause and some talk.</summary>
    public static SoundBuffer Draw()
    {
        var sound = SoundBuffer.Mono(3.2);
        var rng = new NoiseSource(407);
        double Level(double t) => Envelope.Gate(t, 3.2, 0.15, 1.2);
        CrowdBed.Add(sound, rng, 0.3, 1200, Level);
        Applause.Add(sound, rng, 35, 0.16, 3, 4.5, Level);
        CrowdVoices.Add(sound, rng, 12, VoiceStyle.Talk, 0.15, Level, _ => 0.5);
        return Finish(sound);
    }

    /// <summary>A fan's two-finger whistle: a high tone gliding up and down.</summary>
    private static void FanWhistle(SoundBuffer sound, NoiseSource rng, double start)
    {
        var length = rng.Range(0.3, 0.7);
        var low = rng.Range(1900, 2400);
        var high = low * rng.Range(1.2, 1.4);
        var first = SoundBuffer.ToSamples(start);
        var phase = 0.0;
        for (var i = 0; i < SoundBuffer.ToSamples(length); i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            phase += (low + (high - low) * Math.Sin(Math.PI * t / length)) / SoundBuffer.SampleRate;
            sound.Add(first + i, 0.1 * Math.Sin(2 * Math.PI * phase) * Envelope.Gate(t, length, 0.03, 0.08));
        }
    }

    private static SoundBuffer Finish(SoundBuffer sound)
    {
        sound.RemoveDc();
        sound.FadeEdges(0.01, 0.05);
        return sound;
    }

    /// <summary>
    /// Renders a loop with a run-in (so the filters settle) and an overhang that is folded back over
    /// its start; the loop then starts at a quiet zero crossing. <c>loopTime</c> maps a time in the
    /// rendering to the time within the loop, for shapes that must repeat with it.
    /// </summary>
    private static SoundBuffer Loop(double seconds, ulong seed, Action<SoundBuffer, NoiseSource, Func<double, double>> render)
    {
        var rendering = SoundBuffer.Mono(PreRoll + seconds + LoopCrossfade);
        var rng = new NoiseSource(seed);
        render(rendering, rng, t => ((t - PreRoll) % seconds + seconds) % seconds);
        var body = rendering.Slice(SoundBuffer.ToSamples(PreRoll), SoundBuffer.ToSamples(seconds + LoopCrossfade));
        var loop = LoopMaker.FoldOverhang(body, seconds, LoopCrossfade);
        loop.RemoveDc();
        LoopMaker.StartAtZeroCrossing(loop);
        return loop;
    }
}
