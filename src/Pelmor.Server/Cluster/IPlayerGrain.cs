namespace Pelmor.Server.Cluster;

/// <summary>
/// The matches one signed-in user holds seats in, keyed by user id, so a user keeps at most one
/// listed match and one seat that has not reached the relay. Soft state: a lost activation only
/// forgets matches that end on their own.
/// </summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>
    /// The user took a seat in <paramref name="networkId"/>: its other matches let go of what it
    /// holds there (ending a listed match it hosts when <paramref name="endListed"/>).
    /// </summary>
    Task Took(ulong networkId, bool endListed);
}
