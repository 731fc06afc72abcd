/*
 * Checks that a player's figure and the ball's height follow what happens in the match. Each test
 * starts from silenced, cleared teams, causes one event such as a drag, freeze or shot, runs
 * frames and reads the look object or its scene nodes.
 */
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The footballer's look follows the player: stride, kick, stunned stars, gloves; the ball's lift on shots.</summary>
[Collection(MatchCollection.Name)]
public class PlayerLookTests
{
    private readonly Harness _h;

    public PlayerLookTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _h.ClearAway(_h.Match.getMyRival());
        _h.ClearAway(_h.Match.getMyTeam());
    }

    [Fact]
    public void OnlyKeepersWearGlovesAndEveryPlayerHasALook()
    {
        for (byte id = 0; id < 8; id++)
        {
            var look = _h.Player(id).look!;
            // Ids 0 and 4 are the goalkeepers of the two teams.
            Assert.Equal(id is 0 or 4, look.Node.Find("Figure")!.Find("GloveLeft")!.ActiveSelf);
        }
    }

    [Fact]
    public void ARunnerStridesAndAStandingPlayerBringsItsFeetTogether()
    {
        _h.Stand(2, 182);
        _h.RunFrames(2);
        var look = _h.Player(2).look!;
        _h.Drag(2, 183, 184, 185, 186);
        _h.RunSeconds(0.3f);
        // The sine alone is not enough: it also passes through zero in mid-run, for example near a
        // phase of 3.14, so a phase above 0.5 counts as striding too.
        Assert.True(MathF.Abs(MathF.Sin(look.stridePhase)) > 0.05f || look.stridePhase > 0.5f, "phase " + look.stridePhase);
        _h.RunSeconds(4f);
        // A sine near zero means the feet are together, whichever multiple of pi the phase stopped
        // at.
        Assert.InRange(MathF.Abs(MathF.Sin(look.stridePhase)), 0f, 0.05f);
    }

    [Theory]
    [InlineData(150, 230)]
    [InlineData(230, 320)]
    public void FasterGradesTakeLongerStrides(int slower, int faster) =>
        Assert.True(PlayerLook.StrideFor(faster) > PlayerLook.StrideFor(slower));

    [Fact]
    public void AFrozenPlayerIsDizzyUntilItThaws()
    {
        var player = _h.Player(2);
        player.setFreeze(true, false, 1f, 0, false);
        _h.RunFrames(2);
        Assert.True(player.look!.isDizzy);
        Assert.True(player.look.Node.Find("Stars")!.Alpha > 0f);
        // The freeze lasts one second; the rest leaves time for the dizziness to end.
        _h.RunSeconds(1.6f);
        Assert.False(player.freeze);
        Assert.False(player.look.isDizzy);
    }

    [Fact]
    public void APassSwingsABootAndAStrongShotRisesThenComesDown()
    {
        _h.Stand(1, 182);
        _h.Give(1);
        var passer = _h.Player(1);
        passer.shoot(_h.Spot(412), 1900, false);
        Assert.True(passer.look!.isKicking);
        // The lift rises and falls again, so the peak is gathered frame by frame; a single reading
        // could miss it.
        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            _h.RunFrames(1);
            highest = MathF.Max(highest, _h.Ball.lift);
        }
        Assert.True(highest > Ball.ShotLift * 0.5f, "highest " + highest);
        _h.RunSeconds(3f);
        Assert.InRange(_h.Ball.lift, 0f, 1f);
    }
}
