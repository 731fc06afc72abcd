/*
 * Mixes a chord into an existing buffer, giving each note its own pair of detuned saws, low-pass
 * filter and envelope.
 */
namespace Pelmor.AssetGen.Sound;

/// <summary>A stadium air horn: three brassy tones blown together, bending up into pitch.</summary>
internal static class AirHorn
{
    public static void Blow(SoundBuffer sound, double start, double length, double level, params double[] midiNotes)
    {
        var first = SoundBuffer.ToSamples(start);
        var count = SoundBuffer.ToSamples(length + 0.1);
        foreach (var note in midiNotes)
        {
            // Starting values derive from the note, so no random source is needed: note 65 gives
            // 0.5 here and 0.05 below.
            var a = new SawOscillator(0.1 * note % 1);
            var b = new SawOscillator(0.37 * note % 1);
            var tone = Biquad.LowPass(2400, 0.9);
            var freq = Pitch.Hz(note);
            for (var i = 0; i < count; i++)
            {
                var t = i / (double)SoundBuffer.SampleRate;
                // Pitch starts 6% flat and is about 2.2% flat after 0.05 s.
                var bend = 1 - 0.06 * Math.Exp(-t / 0.05);
                var f = freq * bend;
                var v = a.Next(f) + b.Next(f * Pitch.Cents(7));
                var env = Envelope.Gate(t, length, 0.03, 0.09);
                // Dividing by the note count keeps larger chords from growing louder.
                sound.Add(first + i, tone.Process(v) * env * level / midiNotes.Length);
            }
        }
    }
}
