using Orleans;

namespace Thornvale.Server.Cluster;

/// <summary>A match of the cluster, keyed by its id: it lives on one node at a time, which runs its rules state and
/// generator and to which its devices connect.</summary>
public interface IMatchGrain : IGrainWithGuidKey
{
    /// <summary>Makes and starts the match on this grain's node; where its devices connect.</summary>
    Task<MatchHome> StartAsync(MatchOrder order);

    /// <summary>Where the match runs now: on this grain's node, taken over and rebuilt from its record if the node that
    /// ran it is gone. Null once the match is over.</summary>
    Task<MatchHome?> LocateAsync();
}
