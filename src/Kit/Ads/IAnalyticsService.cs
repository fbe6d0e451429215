namespace Gloam.Systems;

/// <summary>An analytics service: started once, told the tracking answer, and sent named events.</summary>
public interface IAnalyticsService
{
    /// <summary>Asks (or recalls) whether the player allows tracking; the listener is told one of four outcomes.</summary>
    void RequestTrackingAuthorization(Action<TrackingStatus> listener);
    /// <summary>Starts the service under the given answer: nothing is recorded unless it is <see cref="TrackingStatus.Authorized"/>.</summary>
    void Initialize(TrackingStatus status);
    bool IsInitialized { get; }
    void TrackEvent(string name, IReadOnlyDictionary<string, string>? data = null);
}
