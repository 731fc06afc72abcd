using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>
/// One side of a match: its four players (the goalkeeper first), its team record, AI settings,
/// team state machine and current formation. It passes match-state and ball-owner changes on to
/// its players.
/// </summary>
public sealed class Team : Component
{
    public const string DefaultFormationName = "F_3_0_0";

    /// <summary>The match this side plays in, and what it works with.</summary>
    public MatchContext context { get; private set; } = null!;

    private Pitch? _pitch => context?.pitch;

    public bool isTeamA { get; set; }
    public bool isMyTeam { get; set; }
    public bool isAITeam { get; set; }
    public TeamInfoData info { get; set; } = new();
    public AISettings aiSettings { get; private set; } = new();
    public StateMachine FSM { get; private set; } = null!;
    public TeamPositionSet positionSet { get; set; } = TeamPositionSet.Normal;
    /// <summary>Item i is the region of the player at index i.</summary>
    public List<PitchRegion> currFormation { get; private set; } = new();
    public List<Player> players { get; } = new(Config.playerCount);

    /// <summary>The formation named by the team record; an unknown name lines up in the default one.</summary>
    public List<PitchRegion> readyFormation
    {
        get
        {
            var formation = _pitch?.getFormation(info.readyFormationName);
            if (formation != null || _pitch == null) return formation ?? new List<PitchRegion>();
            Log.Warning("Team readyFormation:: unknown formation " + info.readyFormationName);
            return _pitch.getFormation(DefaultFormationName)!;
        }
    }

    /// <summary>Takes the side's AI settings and starts its team state machine.</summary>
    public void initAI(AISettings settings)
    {
        aiSettings = settings;
        currFormation = new List<PitchRegion>(readyFormation);
        FSM.controlType = isMyTeam ? AIControlType.UserControlled : isAITeam ? AIControlType.FullAI : AIControlType.None;
        FSM.nextStateType = isTeamA ? AIStateType.TeamAttack : AIStateType.TeamDefence;
    }

    /// <summary>Creates the four players in their formation regions.</summary>
    public List<Player> createPlayers()
    {
        var container = context.playersContainer;
        if (container == null || _pitch == null) return players;
        for (var index = 0; index < Config.playerCount; index++)
        {
            var player = Player.Create(container, context);
            player.team = this;
            player.Node.LocalScale = Vector2.One;
            player.pitchRegion = index < currFormation.Count ? currFormation[index] : _pitch.GK_Region;
            player.id = (byte)(isTeamA ? index : index + Config.playerCount);
            player.isGK = index == 0;
            player.Node.Name = "Player" + player.id;
            players.Add(player);
            player.init();
        }
        return players;
    }

    /// <summary>
    /// Assigns the formation's regions: the goalkeeper keeps region 0; each further region, in
    /// order, goes to the nearest field player still without one (greedy, not optimal).
    /// </summary>
    public void setFormation(List<PitchRegion> formation)
    {
        if (formation.Count == 0 || players.Count == 0) return;
        currFormation = formation;
        players[0].pitchRegion = formation[0];
        var mirrored = context.net.isSingleUser && !isTeamA;
        Span<bool> given = stackalloc bool[players.Count];
        given[0] = true;
        for (var r = 1; r < formation.Count && r < 4; r++)
        {
            var p = formation[r].centerFor(mirrored);
            var best = -1;
            var bestDist = 3000f;
            for (var i = 0; i < players.Count; i++)
            {
                if (given[i] || players[i].isGK) continue;
                var d = Vector2.Distance(players[i].position, p);
                if (d < bestDist)
                {
                    bestDist = d;
                    best = i;
                }
            }
            if (best < 0) continue;
            given[best] = true;
            players[best].pitchRegion = formation[r];
        }
    }

    public void matchStateChanged(MatchStateEnum newState)
    {
        if (isMyTeam || context.net.isSingleUser)
        {
            if (newState == MatchStateEnum.PLAYING) FSM.execute();
            else if (newState == MatchStateEnum.READY_TO_PLAY) setFormation(readyFormation);
        }
        for (var i = 0; i < players.Count; i++) players[i].onMatchStateChanged(newState);
    }

    /// <summary>
    /// Every change of owner re-runs the team state at once: a side that lost a loose ball to an
    /// interception must not go on attacking until its next decision.
    /// </summary>
    public void ballOwnerChanged(Player? newOwner, Player? oldOwner)
    {
        FSM.execute();
        for (var i = 0; i < players.Count; i++) players[i].onBallOwnerChanged(newOwner, oldOwner);
    }

    /// <summary>True if a player of this team other than exceptPlayer stands on the spot.</summary>
    public bool isSpotOccupied(PitchSpot spot, Player? exceptPlayer)
    {
        for (var i = 0; i < players.Count; i++)
            if (players[i] != exceptPlayer && players[i].currSpot == spot) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        CancelInvokes();
        foreach (var p in players)
            if (!p.Node.IsDestroyed) p.Node.Destroy();
        players.Clear();
    }

    /// <summary>Builds a team node (the team template).</summary>
    internal static Team Create(Node parent, string name, MatchContext context)
    {
        var node = parent.AddChild(name);
        var team = node.AddComponent<Team>();
        team.context = context;
        node.AddComponent<StateMachine>();
        team.FSM = node.GetComponent<StateMachine>()!;
        return team;
    }
}
