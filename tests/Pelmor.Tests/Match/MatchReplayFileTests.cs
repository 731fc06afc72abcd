/*
 * Plays matches into a MatchRecording, sends it through JSON and back, and has ReplayCheck play it
 * again. An untouched recording must agree, while one with a moved touch or another seed must part
 * from it at a plausible step. The other tests cover what surrounds a check: fromJson refuses
 * damaged text, ReplayCommand declares a guided match not verifiable, and ReplayStore drops old
 * files. The store's directory is static, so the test that redirects it has to put it back.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Sim;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Every match leaves a replay that plays the same match again; a changed one is caught at the step it parts.</summary>
[Collection(MatchCollection.Name)]
public class MatchReplayFileTests
{
    /// <summary>A match against the computer with the user's touches in it, played to its end.</summary>
    private static MatchRecording PlayedWithTouches()
    {
        var h = Harness.Create(seed: 7);
        h.Drag(2, 186, 187, 202);
        h.RunSeconds(1.5f);
        h.Drag(3, 232, 247);
        h.Tap(new Vector2(600, 900));
        h.RunSeconds(3f);
        h.Drag(1, 160, 175, 190);
        h.RunUntil(() => h.Match.state == MatchStateEnum.OVER, 120f);
        var recording = h.Match.recorder.recording;
        // Without a recorded touch, the search for a drag to move would give index -1 and fail
        // with an unrelated error.
        Assert.NotEmpty(recording.inputs);
        // The round trip through JSON makes the tests check what a file can hold, not only what
        // the recorder has in memory.
        return MatchRecording.fromJson(recording.toJson());
    }

    [Fact]
    public void APlayedMatchVerifiesAndOneChangedTouchIsCaughtWhereItLands()
    {
        var recording = PlayedWithTouches();
        var verdict = ReplayCheck.verify(recording);
        Assert.True(verdict.agrees, verdict.detail);

        // The first drag's second point moved a few spots along.
        var changed = MatchRecording.fromJson(recording.toJson());
        var index = changed.inputs.FindIndex(i => i.kind == MatchInputKind.PlayerDrag);
        var touch = changed.inputs[index];
        changed.inputs[index] = touch with { x = touch.x + 200 };
        var broken = ReplayCheck.verify(changed);
        Assert.False(broken.agrees);
        // Up to the moved touch both runs are the same, so no earlier step may differ; the upper
        // bound lets a difference show just after the recorded end. A touch at step 90 in a match
        // ending at 4000 would allow 90 to 4001.
        Assert.InRange(broken.firstDifferentStep, touch.step, changed.end!.step + 1);
    }

    [Fact]
    public void AComputerMatchVerifiesAndAChangedSeedDoesNot()
    {
        var m = AIMatch.create(12, AILevelEnum.HARD, AILevelEnum.NORMAL);
        m.playToEnd();
        var recording = MatchRecording.fromJson(m.match.recorder.recording.toJson());
        Assert.True(ReplayCheck.verify(recording).agrees);

        // Only the seed changes. The recorded results stay as they were, so the replay has to part
        // from them.
        recording.seed++;
        var verdict = ReplayCheck.verify(recording);
        Assert.False(verdict.agrees);
        Assert.True(verdict.firstDifferentStep > 0);
    }

    [Fact]
    public void AReplayOfTheGuidedFirstMatchSaysItCannotBeCheckedInsteadOfDiffering()
    {
        var m = AIMatch.create(12, AILevelEnum.HARD, AILevelEnum.NORMAL);
        m.play(5f);
        // The match is played for five seconds, not to its end, so the recording is closed by hand
        // before it is written.
        m.match.recorder.finish(m.match);
        var recording = MatchRecording.fromJson(m.match.recorder.recording.toJson());
        recording.tutorialPlayed = false;
        var path = Path.Combine(Path.GetTempPath(), "pelmor-tutorial-" + Guid.NewGuid().ToString("N")[..8] + ReplayStore.Extension);
        File.WriteAllText(path, recording.toJson());
        try
        {
            using var output = new StringWriter();
            using var errors = new StringWriter();
            Assert.Equal(1, ReplayCommand.verify(path, output, errors));
            var line = output.ToString().TrimEnd();
            // TrimEnd has taken off the closing line break, so a break found below would mean a
            // second line.
            Assert.StartsWith("replay not verifiable: ", line);
            Assert.DoesNotContain("differs", line);
            Assert.DoesNotContain('\n', line);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The cases get further into the file one after another: no JSON, JSON cut short, no format
    /// mark, a version too high, no sides, and last a hash text that is not base 64.
    /// </summary>
    [Theory]
    [InlineData("", "unreadable JSON")]
    [InlineData("{\"format\":\"pelmor-repl", "unreadable JSON")]
    [InlineData("{\"teamName\":\"a save file\"}", "no \"pelmor-replay\" format mark")]
    [InlineData("{\"format\":\"pelmor-replay\",\"version\":99}", "format version 99")]
    [InlineData("{\"format\":\"pelmor-replay\",\"version\":1}", "the two sides")]
    [InlineData("{\"format\":\"pelmor-replay\",\"version\":1,\"teamA\":{\"isMyTeam\":true},\"teamB\":{},\"end\":{\"step\":1},\"hashes\":\"%%\"}", "not base 64")]
    public void ADamagedOrForeignFileIsRefusedWithOneLine(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => MatchRecording.fromJson(text));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void OnlyTheNewestReplaysAreKept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmor-replays-" + Guid.NewGuid().ToString("N")[..8]);
        var old = ReplayStore.directory;
        ReplayStore.directory = dir;
        try
        {
            var recording = new MatchRecording { end = new RecordedEnd(1, 0, 0, 0, MatchStateEnum.OVER, 0) };
            string? first = null;
            for (var i = 0; i < ReplayStore.Kept + 3; i++)
            {
                var path = ReplayStore.save(recording);
                first ??= path;
                // Stamps a minute apart, the first 100 minutes back, give the files a clear order
                // of age without waiting. The first one saved is thus the oldest and must be gone
                // at the end.
                File.SetLastWriteTimeUtc(path!, DateTime.UtcNow.AddMinutes(i - 100));
            }
            var kept = Directory.GetFiles(dir, "*" + ReplayStore.Extension);
            Assert.Equal(ReplayStore.Kept, kept.Length);
            Assert.DoesNotContain(first, kept);
        }
        finally
        {
            ReplayStore.directory = old;
            Directory.Delete(dir, true);
        }
    }
}
