using TamselBingo.Engine.Scene;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The statistics service.</summary>
    public static StatisticsManager StaMgr => Services.Statistics;

    /// <summary>
    /// Start-up step right after the player record: the event file goes to the stage's data
    /// directory (unless the host named another), then statistics start.
    /// </summary>
    public static void InitStatistics()
    {
        if (Services.EventLog.DataDirectory is null && CurStage?.Backends.Platform.DataDirectory is { Length: > 0 } dir)
        {
            Services.EventLog.DataDirectory = dir;
        }
        StaMgr.InitStatistics();
        Services.Ledger.Statistics = StaMgr;
    }

    /// <summary>The last SaveAll step: the milestone counters under "sta_af_event_info", then a flush; skipped when statistics never started.</summary>
    public static void SaveStatistics()
    {
        Services.StatisticsIfCreated?.SaveAfEventInfo();
    }

    /// <summary>The app-open report, once per start on the first frame.</summary>
    public static void ReportAppOpen() => StaMgr.ReportOpen();

    /// <summary>The page-view report of every open request of a screen; <paramref name="viewClassName"/> is the screen's class name.</summary>
    public static void ReportShowPage(string viewClassName) => StaMgr.ReportShowPage(viewClassName);

    /// <summary>The page-view report for a screen class.</summary>
    public static void ReportShowPage(Type viewType) => StaMgr.ReportShowPage(viewType.Name);

    /// <summary>Puts the attribution listener on <paramref name="host"/> (once), which starts the attribution service.</summary>
    public static AttributionManager AddAttribution(Node host) =>
        host.GetComponent<AttributionManager>() ?? host.AddComponent<AttributionManager>();
}
