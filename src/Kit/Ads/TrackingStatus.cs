namespace Gloam.Systems;

/// <summary>The answer to the tracking question.</summary>
public enum TrackingStatus { NotDetermined = 0, Restricted = 1, Denied = 2, Authorized = 3 }
