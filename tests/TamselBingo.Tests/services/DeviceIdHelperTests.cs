/*
 * Checks the life of the advertising id: empty at first, delivered on a later frame, kept across
 * restarts and withheld when tracking is off. Reading ADID is what starts the lookup, so the tests
 * set the tracking switch first, read once, pump the main thread and then read the value that
 * counts.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Services;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class DeviceIdHelperTests
{
    [Fact]
    public void The_first_read_is_empty_and_the_id_arrives_with_the_next_frame_and_stays_for_the_install()
    {
        using var world = new ServicesWorld();
        DeviceIdHelper.TrackingEnabledSetting = true;

        // This read returns empty but also requests the id. Without it the pump would have nothing
        // to deliver.
        Assert.Equal("", MainController.DeviceIdMgr.ADID);
        MainController.PumpMainThread();
        var id = MainController.DeviceIdMgr.ADID;

        Assert.True(Guid.TryParse(id, out _), id);
        // The restart keeps the stored id but starts the services afresh, so the tracking switch,
        // the first read and the pump are all repeated before comparing.
        world.Restart();
        DeviceIdHelper.TrackingEnabledSetting = true;
        _ = MainController.DeviceIdMgr.ADID;
        MainController.PumpMainThread();
        Assert.Equal(id, MainController.DeviceIdMgr.ADID);
    }

    [Fact]
    public void Ids_differ_between_installs_even_with_the_same_seed()
    {
        using var world = new ServicesWorld();
        DeviceIdHelper.TrackingEnabledSetting = true;
        _ = MainController.DeviceIdMgr.ADID;
        MainController.PumpMainThread();
        var first = MainController.DeviceIdMgr.ADID;

        // The second world acts as a new install with its own store. The id must therefore not
        // come from the seeded game random, which would repeat it.
        using var other = new ServicesWorld();
        DeviceIdHelper.TrackingEnabledSetting = true;
        _ = MainController.DeviceIdMgr.ADID;
        MainController.PumpMainThread();

        Assert.NotEqual(first, MainController.DeviceIdMgr.ADID);
    }

    [Fact]
    public void With_tracking_off_the_id_stays_empty_and_nothing_is_stored()
    {
        using var world = new ServicesWorld();
        DeviceIdHelper.TrackingEnabledSetting = false;

        _ = MainController.DeviceIdMgr.ADID;
        MainController.PumpMainThread();

        Assert.Equal("", MainController.DeviceIdMgr.ADID);
        // An empty ADID alone could also mean that an empty text was saved, so the key itself must
        // be absent.
        Assert.False(world.Store.HasKey(DeviceIdHelper.SaveKey));
    }

    [Fact]
    public void A_stored_text_that_is_no_id_is_logged_and_replaced()
    {
        using var world = new ServicesWorld();
        DeviceIdHelper.TrackingEnabledSetting = true;
        // Stored before the first read, because that read starts the lookup that finds the text.
        PrefsUtil.SetString(DeviceIdHelper.SaveKey, "garbage");

        _ = MainController.DeviceIdMgr.ADID;
        MainController.PumpMainThread();

        Assert.True(Guid.TryParse(MainController.DeviceIdMgr.ADID, out _));
        Assert.True(world.Logged("\"garbage\" is no id"));
    }
}
