/*
 * Drives one device as the joining side of a match while the test plays the host, writing commands
 * as raw bytes whose first byte is the command's number. Each test starts from JoinedAndPlaying,
 * which connects, exchanges teams, sets the time and steps the match state, in that order. Most
 * then send bytes, let Pacer run some frames so the device can handle them, and assert on its
 * state or on what it sent back.
 */
using System.Buffers.Binary;
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// What the joining device does with the host's commands, the host being a bare transport on the
/// in-memory relay that sends the bytes by hand.
/// </summary>
public sealed class ReplayTests
{
    /// <summary>A joining device whose match the scripted host has taken to PLAYING, the ball lying still at kick-off.</summary>
    private static DeviceHandle JoinedAndPlaying()
    {
        var d = DeviceContext.Create(new DeviceOptions("Me", 9, Devices.Device.LoopbackUrl, MatchSeconds: 600, Autoplay: false, Online: false));
        d.HostRawRival();
        d.Search();
        Assert.True(Pacer.FramesUntil(() => d.ConnectionEstablished, 1, d) >= 0, d.LogTail());
        d.RivalSendsTeam("Scripted FC");
        Assert.True(Pacer.FramesUntil(() => d.InMatch, 5, d) >= 0, d.LogTail());
        Assert.False(d.IsServer);
        // The host has received command 6, the device's own team record, in answer to the one sent
        // above.
        Assert.StartsWith("6", d.RivalReceived, StringComparison.Ordinal);

        var sync = new byte[5];
        sync[0] = 7;
        BinaryPrimitives.WriteInt32LittleEndian(sync.AsSpan(1), 5000);
        d.RivalSends(sync);
        foreach (var state in new byte[] { 1, 2, 3 })
        {
            d.RivalSends([8, state]);
            // A condition that is never true simply runs the frames for the given time, here 0.3 s
            // after each state.
            Pacer.FramesUntil(() => false, 0.3, d);
        }
        Assert.True(Pacer.FramesUntil(() => !d.BallMoving, 3, d) >= 0);
        Assert.Equal("PLAYING", d.MatchState);
        return d;
    }

    [Fact]
    public void CaptureRequestForAStillBallHandsItOverAndSaysYes()
    {
        using var d = JoinedAndPlaying();
        var spot = d.BallTargetSpot;
        // A spot travels as two bytes that add up to it, as one byte ends at 255: spot 300 goes as
        // 250 and 50, spot 100 as 100 and 0.
        d.RivalSends([13, 1, (byte)Math.Min(spot, 250), (byte)Math.Max(0, spot - 250)]);
        Pacer.FramesUntil(() => false, 0.1, d);
        Assert.Equal(1, d.BallOwnerId);
        Assert.StartsWith("0E01", d.RivalLast(14), StringComparison.Ordinal);
    }

    [Fact]
    public void CaptureRequestForABallOnItsWaySaysNoAndLeavesItAlone()
    {
        using var d = JoinedAndPlaying();
        // The host's player 1 takes the ball and plays it loose towards spot 300; while it rolls, the host asks for it.
        var spot = d.BallTargetSpot;
        d.RivalSends([9, 1, (byte)Math.Min(spot, 250), (byte)Math.Max(0, spot - 250), 0, 0, 0, 0]);
        // The last four bytes are int.MaxValue, lowest byte first. No frame runs between these
        // three sends, so the request is already waiting when the ball starts to roll.
        d.RivalSends([4, 1, 250, 50, 0xFF, 0xFF, 0xFF, 0x7F]);
        d.RivalSends([13, 2, 250, 50]);
        Pacer.FramesUntil(() => false, 0.1, d);
        Assert.Equal(255, d.BallOwnerId);
        Assert.True(d.BallMoving);
        // In hex: 0E is command 14, 00 is no, and FA and 32 are 250 and 50, the spot 300 that was
        // asked for.
        Assert.Equal("0E00FA32", d.RivalLast(14));
    }

    [Fact]
    public void GoalAndStateFromTheHostAreApplied()
    {
        using var d = JoinedAndPlaying();
        d.RivalSends([10, 1]);
        Pacer.FramesUntil(() => false, 0.1, d);
        Assert.Equal((1, 0), (d.TeamAScore, d.TeamBScore));
        Assert.Equal("GOAL", d.MatchState);
    }

    [Fact]
    public void StampAheadOfTheClockGivesNoDelayAndIsNotKept()
    {
        using var d = JoinedAndPlaying();
        var before = d.DelayCount;
        Assert.Equal(0, d.GetDelay(d.ServerTime + 1000));
        Assert.Equal(before, d.DelayCount);
        // The clock may move on between reading ServerTime and the call, so a stamp 250 back may
        // give up to 270.
        Assert.InRange(d.GetDelay(d.ServerTime - 250), 249, 270);
        Assert.Equal(before + 1, d.DelayCount);
    }

    [Fact]
    public void SecondTeamRecordDuringTheMatchIsIgnored()
    {
        using var d = JoinedAndPlaying();
        d.RivalSendsTeam("Impostor FC");
        Pacer.FramesUntil(() => false, 4, d);
        Assert.Equal("Scripted FC", d.RivalName);
        Assert.True(d.HasLog("team record outside the team exchange dropped"));
        Assert.NotEqual("NONE", d.MatchState);
    }
}
