using System.Globalization;
using Engine;
using Gloam.Systems;
using Newtonsoft.Json;

/// <summary>
/// The desktop's analytics: events written as JSON lines to "analytics.jsonl" in the game's data
/// folder, and only once the player has allowed it. Nothing leaves the computer. The answer to
/// the tracking question is asked once and kept ("TrackingConsent"); a DO_NOT_TRACK=1 environment
/// restricts tracking without asking.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string ConsentPref = "TrackingConsent";

    private static LocalAnalytics? _shared;
    static LocalAnalytics() => Engine.Hosts.EngineHost.Starting += () => _shared = null;

    /// <summary>The game's analytics.</summary>
    public static LocalAnalytics Shared => _shared ??= new LocalAnalytics();

    /// <summary>Asks the player; null when there is no one to ask (the outcome is then "not determined").</summary>
    public Action<Action<bool>>? Ask;

    public TrackingStatus Status { get; private set; } = TrackingStatus.NotDetermined;
    public bool IsInitialized { get; private set; }
    public bool Tracking => IsInitialized && Status == TrackingStatus.Authorized;

    /// <summary>The stored answer, when the question was answered before.</summary>
    public static TrackingStatus? StoredAnswer => Preferences.GetInt(ConsentPref, -1) switch
    {
        (int)TrackingStatus.Denied => TrackingStatus.Denied,
        (int)TrackingStatus.Authorized => TrackingStatus.Authorized,
        _ => null,
    };

    public void RequestTrackingAuthorization(Action<TrackingStatus> listener)
    {
        if (Environment.GetEnvironmentVariable("DO_NOT_TRACK") == "1")
        {
            listener(TrackingStatus.Restricted);
            return;
        }
        if (StoredAnswer is { } stored)
        {
            listener(stored);
            return;
        }
        if (Ask is null)
        {
            listener(TrackingStatus.NotDetermined);
            return;
        }
        Ask(allowed =>
        {
            var answer = allowed ? TrackingStatus.Authorized : TrackingStatus.Denied;
            Preferences.SetInt(ConsentPref, (int)answer);
            Preferences.Save();
            listener(answer);
        });
    }

    public void Initialize(TrackingStatus status)
    {
        Status = status;
        IsInitialized = true;
        if (Tracking) TrackEvent("session_start");
    }

    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? data = null)
    {
        if (!Tracking || string.IsNullOrEmpty(name)) return;
        var entry = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["event"] = name,
            ["scene"] = SceneManager.ActiveSceneName,
        };
        if (data is not null) entry["data"] = data;
        try
        {
            var path = Storage.PathOf(FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, JsonConvert.SerializeObject(entry) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Analytics] Cannot write the analytics file: " + ex.Message);
        }
    }
}
