using Engine;
using Gloam.Systems;

/// <summary>
/// Starts analytics: asks the tracking question (once; the answer is kept) and starts the service
/// under whichever of the four answers comes back. Without an answer nothing is recorded.
/// </summary>
public sealed class AnalyticsInit : Behaviour
{
    public IAnalyticsService? service;
    /// <summary>The card that asks; without one the answer is "not determined".</summary>
    public TrackingQuestion? question;

    public TrackingStatus? Outcome { get; private set; }

    protected override void Start()
    {
        var local = LocalAnalytics.Shared;
        service ??= local;
        if (ReferenceEquals(service, local) && question != null)
        {
            var q = question;
            local.Ask = answer => { if (q != null) q.Ask(answer); else answer(false); };
        }
        service.RequestTrackingAuthorization(status =>
        {
            Outcome = status;
            switch (status)
            {
                case TrackingStatus.NotDetermined: service.Initialize(status); break;
                case TrackingStatus.Restricted: service.Initialize(status); break;
                case TrackingStatus.Denied: service.Initialize(status); break;
                case TrackingStatus.Authorized: service.Initialize(status); break;
            }
        });
    }
}
