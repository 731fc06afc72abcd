namespace Pelmor.Server.Hosting;

/// <summary>At most <see cref="Permits"/> requests per <see cref="WindowSeconds"/> from one client address; 0 permits means no limit.</summary>
public sealed class RateLimit
{
    public int Permits { get; set; }
    public int WindowSeconds { get; set; } = 60;

    public bool IsOff => Permits <= 0 || WindowSeconds <= 0;
}

/// <summary>
/// The limits of the calls that create something for whoever asks: accounts, crash logs, analytics
/// rows, share pages and matches. A device makes a handful of each per minute.
/// </summary>
public sealed class RateLimitsOptions
{
    public RateLimit SignIn { get; set; } = new() { Permits = 20 };
    public RateLimit CrashLogs { get; set; } = new() { Permits = 10 };
    /// <summary>Events and user properties; a device sends a batch every 2 s at most.</summary>
    public RateLimit Analytics { get; set; } = new() { Permits = 120 };
    /// <summary>Result pages made by signed-in players.</summary>
    public RateLimit Shares { get; set; } = new() { Permits = 10 };
    /// <summary>Creating and joining matches; a search makes one of each every few seconds.</summary>
    public RateLimit Matches { get; set; } = new() { Permits = 30 };

    /// <summary>No limits at all, for load tools and tests that are not about limits.</summary>
    public static RateLimitsOptions Off() => new()
    {
        SignIn = new(), CrashLogs = new(), Analytics = new(), Shares = new(), Matches = new(),
    };
}
