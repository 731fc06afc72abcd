/*
 * Tests the music and sound switches: how they are stored, read back and applied to what is
 * playing. A restart is played out by opening a second AudioScene over the same data folder.
 * StartGame brings a scene up in start-up order, after which the tests play sounds, change
 * switches through save and ask the recorded voices whether they are audible. Music follows one
 * switch, crowd and effects the other.
 */
using Pelmor.Game.Services;

namespace Pelmor.Tests.Sound;

[Collection(AudioCollection.Name)]
public sealed class UserSettingsTests : IDisposable
{
    /// <summary>
    /// Unique for each test, so no test finds the switches another one stored.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmor-settings-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An AudioScene that was handed its folder leaves it in place, so it is removed here,
        // after the scenes inside the test have been disposed.
        Pelmor.Tests.Platform.TempFolder.Remove(_dataDir);
    }

    /// <summary>Start-up as the game manager does it: audio built, switches read and applied before the first frame.</summary>
    private static (AudioSetup audio, UserSettings settings) StartGame(AudioScene run)
    {
        var audio = AudioSetup.Build(run.Scene);
        var settings = audio.createUserSettings();
        // Init runs before the first frame, so the stored switches already apply when the game
        // starts to run.
        settings.init();
        run.Host.RunFrames(2);
        return (audio, settings);
    }

    [Fact]
    public void FreshInstallationHasBothSwitchesOnAndStoresThem()
    {
        using var run = new AudioScene(_dataDir);

        var (_, settings) = StartGame(run);

        Assert.Equal(1, settings.musicOn);
        Assert.Equal(1, settings.soundOn);
        // The first scene is still open, so the defaults must have reached the folder without
        // waiting for a shutdown. The game is not started here, as init could store them again.
        using var restarted = new AudioScene(_dataDir);
        Assert.Equal(1, restarted.Scene.Services.Preferences.GetInt(UserSettings.Music));
        Assert.Equal(1, restarted.Scene.Services.Preferences.GetInt(UserSettings.Sound));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void SwitchesSurviveARestartAndMuteWhatTheyShould(int music, int sound)
    {
        // The first scene has to be gone before the second is built, because both use the same
        // static audio instances.
        using (var first = new AudioScene(_dataDir))
        {
            var (_, settings) = StartGame(first);
            settings.save(music, sound);
        }

        using var run = new AudioScene(_dataDir);
        var (audio, again) = StartGame(run);
        audio.musicList.play();
        audio.fanCheerList.play();
        AudioEffects.instance!.Pass.play();
        AudioEffects.instance.FansGoal.play();
        // A fading sound starts at volume 0, which counts as not audible, so time must pass before
        // silence can be put down to a switch.
        run.RunSeconds(3f);

        Assert.Equal(music, again.musicOn);
        Assert.Equal(sound, again.soundOn);
        Assert.Equal(music == 1, VoiceIn(run, "sound/music/").IsAudible);
        Assert.Equal(sound == 1, VoiceIn(run, "sound/crowd/").IsAudible);
        Assert.Equal(sound == 1, run.Backend.PlayingVoiceOf("fans_goal.wav").IsAudible);
        // Muted sounds still run, so switching back on resumes them.
        Assert.All(run.Backend.Voices.Where(v => v.Path.Contains("/music/") || v.Path.Contains("/crowd/")), v => Assert.True(v.IsPlaying));
    }

    [Fact]
    public void SwitchingMusicOffDuringAMatchLeavesTheCrowdAndSoundOffLeavesTheMusic()
    {
        using var run = new AudioScene(_dataDir);
        var (audio, settings) = StartGame(run);
        audio.musicList.play();
        audio.fanCheerList.play();
        run.RunSeconds(3f);

        settings.save(0, 1);
        // Nothing runs between save and the check: a switch acts at once on sounds already
        // playing.
        Assert.False(VoiceIn(run, "sound/music/").IsAudible);
        Assert.True(VoiceIn(run, "sound/crowd/").IsAudible);

        settings.save(1, 0);
        Assert.True(VoiceIn(run, "sound/music/").IsAudible);
        Assert.False(VoiceIn(run, "sound/crowd/").IsAudible);
        // An effect started while sound is off still gets a voice, only a silent one.
        AudioEffects.instance!.Whistle.play();
        Assert.False(run.Backend.PlayingVoiceOf("whistle.wav").IsAudible);

        settings.save(1, 1);
        Assert.True(VoiceIn(run, "sound/crowd/").IsAudible);
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData("yes", 0)]
    [InlineData("", 0)]
    public void StoredValueOtherThanOneIsOff(string stored, int read)
    {
        // The file must be there before the scene opens its preferences, so the test creates the
        // folder itself.
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "preferences.json"), "{\"music\":\"" + stored + "\",\"sound\":\"1\"}");
        using var run = new AudioScene(_dataDir);

        var (audio, settings) = StartGame(run);
        audio.musicList.play();
        run.RunSeconds(2.5f);

        // A stored 2 is read as 2 and still leaves music silent: only 1 means on.
        Assert.Equal(read, settings.musicOn);
        Assert.False(VoiceIn(run, "sound/music/").IsAudible);
        // What was stored is kept, not reset to on.
        Assert.Equal(stored, run.Scene.Services.Preferences.GetString(UserSettings.Music));
    }

    [Fact]
    public void ListenerOffSilencesEverythingAndBackOnKeepsTheSwitches()
    {
        using var run = new AudioScene(_dataDir);
        var (audio, settings) = StartGame(run);
        settings.save(0, 1);
        audio.musicList.play();
        audio.fanCheerList.play();
        run.RunSeconds(2.6f);

        // This mute lies on top of the switches, so lifting it must bring back the crowd but not
        // the music that was switched off.
        audio.manager.muteAllSounds(true);
        Assert.DoesNotContain(run.Backend.Voices, v => v.IsAudible);

        audio.manager.muteAllSounds(false);
        Assert.True(VoiceIn(run, "sound/crowd/").IsAudible);
        Assert.False(VoiceIn(run, "sound/music/").IsAudible);
    }

    /// <summary>The newest playing voice under a folder (a playlist's current sound).</summary>
    private static RecordedVoice VoiceIn(AudioScene run, string folder) =>
        run.Backend.Voices.Last(v => v.IsPlaying && v.Path.Replace('\\', '/').Contains(folder, StringComparison.Ordinal));
}
