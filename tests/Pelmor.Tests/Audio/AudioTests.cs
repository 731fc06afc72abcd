/*
 * Tests a single Audio without a playlist: its fades, stop, mute and replay, read from the volume
 * and state of the recorded voice. StandAlone prepares a sound on a scene with a manager, and the
 * tests then alternate calls with stretches of simulated time. Times are chosen a little before or
 * after an expected change, and volumes are mostly compared within a range because time advances
 * in frames.
 */
using Pelmor.Game.Services;

namespace Pelmor.Tests.Sound;

[Collection(AudioCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly AudioScene _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The manager is added before init, and init comes before play: a sound that was not
    /// initialised stays silent, as the last test shows.
    /// </summary>
    private Audio StandAlone(float length, float volume, float fadeSeconds)
    {
        _run.AddManager();
        var audio = new Audio(_run.Clip("fx/test", length), volume, fadeSeconds);
        audio.init(null);
        return audio;
    }

    /// <summary>
    /// Zero and a negative fade both mean no fade at all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void SoundWithoutFadeStartsAtFullVolumeAndRunsTheWholeClip(float fadeSeconds)
    {
        var audio = StandAlone(length: 2, volume: 0.8f, fadeSeconds);

        audio.play();

        var voice = _run.Backend.PlayingVoiceOf("fx/test");
        Assert.Equal(0.8f, voice.Volume);
        // Just short of the 2 s clip; the next step passes its end at 2.05 s.
        _run.RunSeconds(1.95f);
        Assert.True(voice.IsAudible);
        Assert.Equal(0.8f, voice.Volume);
        _run.RunSeconds(0.1f);
        Assert.False(voice.IsAudible);
    }

    [Fact]
    public void FadedSoundRisesLinearlyAndFadesOutOverItsLastSecond()
    {
        var audio = StandAlone(length: 4, volume: 0.6f, fadeSeconds: 1);

        audio.play();
        var voice = _run.Backend.PlayingVoiceOf("fx/test");
        Assert.Equal(0f, voice.Volume);

        _run.RunSeconds(0.5f);
        // Half of the one-second rise to 0.6 gives 0.3.
        Assert.InRange(voice.Volume, 0.28f, 0.32f);
        _run.RunSeconds(1f);
        Assert.Equal(0.6f, voice.Volume, 3);
        // The end timer fires at 3 s, one fade before the clip ends.
        _run.RunSeconds(2f);
        // At 3.5 s the fade-out is half done, again about 0.3.
        Assert.InRange(voice.Volume, 0.27f, 0.33f);
        Assert.True(voice.IsPlaying);
        _run.RunSeconds(0.55f);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void StopFadesOutFromWhereTheFadeInWas()
    {
        var audio = StandAlone(length: 10, volume: 1, fadeSeconds: 1);
        audio.play();
        _run.RunSeconds(0.5f);
        var voice = _run.Backend.PlayingVoiceOf("fx/test");

        audio.stop();
        // The fade-out lasts its full second even from half volume, so half a second later about
        // 0.25 is left. A fade from full volume would still be at 0.5.
        _run.RunSeconds(0.5f);

        // Down from about 0.5 over one second, not up to full volume first.
        Assert.InRange(voice.Volume, 0.2f, 0.3f);
        _run.RunSeconds(0.55f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void MutedSoundKeepsPlayingSilentlyAndResumesWhereItIs()
    {
        var audio = StandAlone(length: 10, volume: 0.7f, fadeSeconds: 2);
        audio.play();
        _run.RunSeconds(0.5f);
        var voice = _run.Backend.PlayingVoiceOf("fx/test");

        audio.mute(true);
        _run.RunSeconds(1f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0f, voice.Volume);

        // Unmuting must restore the volume at once, as no frame runs before the check: 1.5 / 2 of
        // 0.7 is 0.525.
        audio.mute(false);
        // The fade-in went on unheard: 1.5 s of 2 s.
        Assert.InRange(voice.Volume, 0.5f, 0.55f);
    }

    [Fact]
    public void PlayingAgainDuringTheFadeOutTakesTheSoundBack()
    {
        var audio = StandAlone(length: 10, volume: 1, fadeSeconds: 1);
        audio.play();
        _run.RunSeconds(1.2f);
        audio.stop();
        _run.RunSeconds(0.3f);

        audio.play();
        // Long enough for the interrupted fade-out to have ended, so a stop left over from it
        // would show.
        _run.RunSeconds(2f);

        // Taking the newest voice holds whether play resumed the old voice or started another.
        var voice = _run.Backend.Voices[^1];
        Assert.True(voice.IsPlaying);
        Assert.Equal(1f, voice.Volume, 3);
    }

    [Fact]
    public void SoundWithoutClipOrOutputIsSilentAndHarmless()
    {
        var noClip = new Audio(null, 1, 0);
        _run.AddManager();
        noClip.init(null);
        noClip.play();
        noClip.stop();

        // This one has a clip but init was not called on it.
        var noOutput = new Audio(_run.Clip("fx/test", 1), 1, 0);
        noOutput.play();
        noOutput.mute(true);
        noOutput.fadeOut();

        _run.RunSeconds(0.2f);
        Assert.Empty(_run.Backend.Voices);
    }
}
