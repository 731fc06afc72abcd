/*
 * Covers what AudioSetup.Build puts into a scene and how long the static manager and effects
 * instances live. Each test opens its own AudioScene and builds into it; disposing the scene
 * destroys its nodes, which must also clear the statics. Because those statics are shared by the
 * whole process, the class runs in the non-parallel audio collection.
 */
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;

namespace Pelmor.Tests.Sound;

[Collection(AudioCollection.Name)]
public sealed class AudioSetupTests
{
    [Fact]
    public void BuildGivesEveryPlaylistAndEffectItsClipWithItsLength()
    {
        using var run = new AudioScene();

        var audio = AudioSetup.Build(run.Scene);
        run.Host.RunFrames(1);

        Assert.Same(audio.manager, AudioManager.instance);
        Assert.Same(audio.effects, AudioEffects.instance);
        Assert.Equal(AudioSetup.MusicClips.Count, audio.musicList.audioList.Count);
        Assert.Equal(AudioSetup.CrowdClips.Count, audio.fanCheerList.audioList.Count);
        var effects = audio.effects.all().ToList();
        Assert.Equal(13, effects.Count);
        // The recording backend cannot tell lengths: they come from the files.
        Assert.All(audio.musicList.audioList.Concat(audio.fanCheerList.audioList), a => Assert.InRange(a.clip!.Length, 8f, 16.1f));
        // The recording backend reports 0 for a path it has no length for, which lies below both
        // lower bounds, so a clip whose length was not filled in fails.
        Assert.All(effects, e => Assert.InRange(e.audio.clip!.Length, 0.05f, 6f));
        // Effects must be registered with the manager as single sounds, while the two lists below
        // are registered as playlists.
        Assert.All(effects, e => Assert.Contains(e.audio, audio.manager.audioList));
        Assert.Contains(audio.musicList, audio.manager.playlists);
        Assert.Contains(audio.fanCheerList, audio.manager.playlists);
    }

    [Fact]
    public void EffectPlaysItsOwnFileOnce()
    {
        using var run = new AudioScene();
        AudioSetup.Build(run.Scene);
        run.Host.RunFrames(1);

        AudioEffects.instance!.Shoot.play();

        // Also shows that building the scene and running a frame start no voice by themselves.
        var voice = Assert.Single(run.Backend.Voices);
        // Only the end is compared, since the front depends on where the content folder lies;
        // Path.Combine supplies the platform's separator.
        Assert.EndsWith(Path.Combine("sound", "fx", "shoot.wav"), voice.Path, StringComparison.Ordinal);
        Assert.False(voice.Loop);
        // No time has run since play, so the effect has to start at its full volume without a
        // fade-in.
        Assert.Equal(0.9f, voice.Volume);
    }

    [Fact]
    public void DestroyedSceneClearsItsInstancesAndTheNextSceneHasItsOwn()
    {
        // Declared outside the using block so the old manager can still be compared after its
        // scene is gone.
        AudioManager firstManager;
        using (var first = new AudioScene())
        {
            var audio = AudioSetup.Build(first.Scene);
            first.Host.RunFrames(1);
            firstManager = audio.manager;
        }
        Assert.Null(AudioManager.instance);
        Assert.Null(AudioEffects.instance);

        using var second = new AudioScene();
        var again = AudioSetup.Build(second.Scene);
        // No frame has run in the second scene: Build alone must already have set the instances.
        Assert.NotSame(firstManager, AudioManager.instance);
        Assert.Same(again.manager, AudioManager.instance);
        Assert.Same(again.effects, AudioEffects.instance);
    }

    [Fact]
    public void SecondManagerAndEffectsInTheSameSceneDestroyThemselves()
    {
        var log = new MemoryLogSink();
        // Added before the scene exists so that the messages of the first Awake are caught too.
        // Log is static, so the finally block has to take the sink out again.
        Log.AddSink(log);
        try
        {
            using var run = new AudioScene();
            var audio = AudioSetup.Build(run.Scene);
            var extraManager = run.Scene.CreateNode("Extra").AddComponent<AudioManager>();
            var extraEffects = run.Scene.CreateNode("ExtraFx").AddComponent<AudioEffects>();
            run.Host.RunFrames(1);

            Assert.True(extraManager.IsDestroyed);
            Assert.True(extraEffects.IsDestroyed);
            Assert.Same(audio.manager, AudioManager.instance);
            Assert.Same(audio.effects, AudioEffects.instance);
            // Still thirteen, so the extra effects object registered none of its sounds before it
            // went.
            Assert.Equal(13, audio.manager.audioList.Count);
            // The line is written only with debug logging on; a single one means the duplicate did
            // not log its own Awake.
            if (Log.DebugEnabled) Assert.Single(log.Lines, l => l == "AudioEffects Awake");
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
