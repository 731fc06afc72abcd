using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>
/// A match being played with the team machines held and everybody moved out of the way, so a
/// test stands only the players it needs and lets one state decide. Team A is the user's side
/// (defending the bottom goal, spots 5–9), team B the computer's (the top goal, spots 410–414).
/// </summary>
public sealed class AIScene
{
    public AIScene(AILevelEnum level = AILevelEnum.NORMAL, int seed = 1)
    {
        H = Harness.Create(seed, level);
        H.SilenceTeams();
        H.ClearAway(H.Match.teamA);
        H.ClearAway(H.Match.teamB);
        foreach (var p in H.Match.playerList) p.clearSpots(null);
    }

    public Harness H { get; }
    public Ball Ball => H.Ball;
    public Pitch Pitch => H.Pitch;
    public Player P(byte id) => H.Player(id);
    public PitchSpot Spot(int index) => H.Spot(index);

    /// <summary>Stands players that make no decision of their own: obstacles and targets.</summary>
    public void StandStill(byte id, int spot) => StandStill(id, Spot(spot).position);

    public void StandStill(byte id, Vector2 position)
    {
        var p = P(id);
        p.FSM.controlType = AIControlType.Suspended;
        p.standAt(position);
    }

    /// <summary>Holds every player's machine except the given ones.</summary>
    public void HoldAllBut(params byte[] ids)
    {
        foreach (var p in H.Match.playerList)
            if (!ids.Contains(p.id)) p.FSM.controlType = AIControlType.Suspended;
    }

    public T State<T>(byte id) where T : class, IState => Assert.IsType<T>(P(id).FSM.state);

    /// <summary>Requests a state for a player now and returns it.</summary>
    public T Enter<T>(byte id, AIStateType type) where T : class, IState
    {
        P(id).FSM.nextStateType = type;
        return State<T>(id);
    }

    public void Run(float seconds) => H.RunSeconds(seconds);
}
