using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Platform.Randomness;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>
/// Everything one match works with, handed to what the match creates (teams, players, ball,
/// pitch, AI states) instead of being looked up through statics: the match, its session, its
/// screen with the pitch and ball, the progress and analytics it reports to, its sounds and
/// texts, and its random numbers. So many matches can run side by side on one thread, each
/// seeing only its own. Colours and tunables are the same for every match and stay shared.
/// </summary>
public sealed class MatchContext
{
    public MatchContext(Match match, NetManager net, IMatchProgress progress, IMatchAnalytics analytics, int seed, bool hasView = true)
    {
        this.seed = seed;
        this.hasView = hasView;
        this.match = match;
        this.net = net;
        this.progress = progress;
        this.analytics = analytics;
        // The match's own generator: a replay starts it again from the seed, whatever else the
        // scene drew before.
        rng = new Rng(seed);
        sounds = MatchSounds.player;
        texts = MatchText.translator;
    }

    public Match match { get; }
    /// <summary>The seed of the match's random numbers; a replay records it.</summary>
    public int seed { get; }
    /// <summary>The session the match belongs to: who hosts, where commands go.</summary>
    public NetManager net { get; }
    public IMatchProgress progress { get; }
    public IMatchAnalytics analytics { get; }
    public Rng rng { get; }
    /// <summary>
    /// False for a match played without a screen (the simulator, replay checks, a server): it
    /// builds no images, texts or buttons, only the pitch, ball, nets and players it plays with.
    /// </summary>
    public bool hasView { get; }
    /// <summary>The screen that shows the match; null while it is not readied, and always without a view.</summary>
    public MatchScreen? screen { get; internal set; }
    /// <summary>The pitch and ball the match is played with; set while the match is readied.</summary>
    public Pitch pitch { get; internal set; } = null!;
    public Ball ball { get; internal set; } = null!;
    /// <summary>Where the players' nodes hang: the screen's players layer, or the bare field's.</summary>
    internal Node? playersContainer { get; set; }
    public IMatchCommandSink commands => net.commands;

    private readonly Action<string>? sounds;
    private readonly Func<string, string>? texts;

    public void playSound(string effect) => sounds?.Invoke(effect);

    public string translate(string key) => texts?.Invoke(key) ?? key;
}
