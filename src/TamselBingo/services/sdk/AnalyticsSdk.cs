using TamselBingo.Core;

namespace TamselBingo.Services.Sdk;

/// <summary>The kinds of event the analytics service can record on its own.</summary>
[Flags]
public enum AutoTrackEvents
{
    None = 0,
    AppStart = 1,
    AppEnd = 2,
    AppCrash = 4,
    AppInstall = 8,
    All = AppStart | AppEnd | AppCrash | AppInstall,
}

/// <summary>
/// Desktop stand-in for the analytics service: named events with property maps, super
/// properties carried by every event, user properties and a few automatic events, all written
/// as "analytics" lines of events.jsonl (<see cref="AnalyticsEventLog"/>).
/// </summary>
public sealed class AnalyticsSdk
{
    public const string Service = "analytics";

    /// <summary>Property that marks an event the service keeps only the first time it sees it.</summary>
    public const string FirstOccurrenceKey = "first_occurrence";

    private static bool processHooksAdded;

    private readonly Dictionary<string, object?> superProperties = new(StringComparer.Ordinal);

    public string AppId { get; private set; } = "";

    public string ServerUrl { get; private set; } = "";

    public bool IsStarted { get; private set; }

    public AutoTrackEvents AutoTrack { get; private set; }

    /// <summary>The properties every event carries; an event's own keys win over them.</summary>
    public IReadOnlyDictionary<string, object?> SuperProperties => superProperties;

    /// <summary>Starts the service for an app; an empty app id means the default instance.</summary>
    public void Start(string? appId, string? serverUrl)
    {
        AppId = appId ?? "";
        ServerUrl = serverUrl ?? "";
        IsStarted = true;
        LogUtil.Log(AppId.Length == 0
            ? "analytics: started on the default instance"
            : $"analytics: started for app {AppId} (server {(ServerUrl.Length == 0 ? "none" : ServerUrl)})");
    }

    public void SetSuperProperties(IEnumerable<KeyValuePair<string, object?>> properties)
    {
        foreach (var (key, value) in properties) superProperties[key] = value;
    }

    /// <summary>Turns on automatic events; the start and install events are recorded at once.</summary>
    public void EnableAutoTrack(AutoTrackEvents kinds)
    {
        var added = kinds & ~AutoTrack;
        AutoTrack |= kinds;
        if ((AutoTrack & (AutoTrackEvents.AppEnd | AutoTrackEvents.AppCrash)) != 0) AddProcessHooks();
        if ((added & AutoTrackEvents.AppInstall) != 0) TrackFirst("app_install");
        if ((added & AutoTrackEvents.AppStart) != 0) Track("app_start", null);
    }

    /// <summary>
    /// An event the service keeps only on its first occurrence per install. Like the real
    /// service, it is sent every time and marked; the receiving side drops the repeats.
    /// </summary>
    public void TrackFirst(string eventName, IEnumerable<KeyValuePair<string, object?>>? properties = null)
    {
        var marked = new List<KeyValuePair<string, object?>>(properties ?? []) { new(FirstOccurrenceKey, true) };
        Track(eventName, marked);
    }

    /// <summary>Records one event with the super properties under its own.</summary>
    public void Track(string eventName, IEnumerable<KeyValuePair<string, object?>>? properties)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            LogUtil.LogWarning("analytics: an event without a name was not recorded");
            return;
        }
        var merged = new Dictionary<string, object?>(superProperties, StringComparer.Ordinal);
        if (properties is not null)
        {
            foreach (var (key, value) in properties) merged[key] = value;
        }
        MainController.Services.EventLog.Append(Service, eventName, merged);
    }

    /// <summary>Sets properties of the player's profile, recorded as a "user_set" line.</summary>
    public void SetUserProperties(IEnumerable<KeyValuePair<string, object?>> properties) =>
        MainController.Services.EventLog.Append(Service, "user_set", properties);

    /// <summary>Hands every waiting event to the file now.</summary>
    public void Flush() => MainController.Services.EventLog.Flush();

    // The process events outlive any one world, so they look up whichever service is current.
    private static void AddProcessHooks()
    {
        if (processHooksAdded) return;
        processHooksAdded = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TrackFromProcess(AutoTrackEvents.AppEnd, "app_end", null);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => TrackFromProcess(AutoTrackEvents.AppCrash, "app_crash",
            [new("reason", e.ExceptionObject is Exception ex ? $"{ex.GetType().Name}: {ex.Message}" : "unknown")]);
    }

    private static void TrackFromProcess(AutoTrackEvents kind, string eventName, IEnumerable<KeyValuePair<string, object?>>? properties)
    {
        if (MainController.Services.AnalyticsIfCreated is not { } analytics || (analytics.AutoTrack & kind) == 0) return;
        try
        {
            analytics.Track(eventName, properties);
            analytics.Flush();
        }
        catch (Exception e)
        {
            // The process is going down already; a lost line must not make it worse.
            LogUtil.LogError($"analytics: {eventName} could not be recorded: {e.Message}");
        }
    }
}
