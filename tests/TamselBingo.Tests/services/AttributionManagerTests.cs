/*
 * Follows an install conversion from the status preset in AttributionSdk, through
 * AttributionManager, to the stored Pack B value. The result may land only once the main thread is
 * pumped.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class AttributionManagerTests
{
    /// <summary>
    /// The null row must end as a failure and leave Pack B off. PackBManager.OnConversionData
    /// switches on a null status, so a failed conversion must not be forwarded to it as null.
    /// </summary>
    [Theory]
    [InlineData("Organic", false, "af_status:Organic")]
    [InlineData("Non-organic", true, "af_status:Non-organic")]
    [InlineData(null, false, "onConversionDataFail")]
    public void The_install_conversion_decides_pack_b_on_the_next_frame(string? status, bool packB, string logged)
    {
        using var world = new StatisticsWorld();
        AttributionSdk.ConversionStatus = status;

        new AttributionManager().StartAttribution("dev-key-123456");
        // The callback is only queued at this point, so nothing may be stored before the pump.
        Assert.False(PrefsUtil.HasKey(PackBManager.SaveKey));
        MainController.PumpMainThread();

        Assert.Equal(packB, PrefsUtil.GetInt(PackBManager.SaveKey) == 1);
        Assert.Contains(world.Logs, l => l.StartsWith(logged, StringComparison.Ordinal));
        // The switch reaches attribution and analytics once; the key itself is never logged.
        Assert.Equal(packB ? "pb" : "", world.TakeAf());
        Assert.DoesNotContain(world.Logs, l => l.Contains("dev-key", StringComparison.Ordinal));
        Assert.False(MainController.Services.Attribution.IsDebugLog);
    }
}
