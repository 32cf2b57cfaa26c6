/*
 * Checks how the Pack B variant is decided, stored and kept stable during a run. A switch can come
 * from the install conversion, the A/B server or the host, and is saved under one key. FreezePackB
 * fixes the answer for the current run, and test mode overrides both. Server checks run against a
 * local HTTP server: CheckPackB starts the request, CheckTask tells when it has ended, and only
 * PumpMainThread applies the answer.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Services;
using TamselBingo.Services.Sdk;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class PackBManagerTests
{
    /// <summary>
    /// Looked up on each use, so that after a restart the tests talk to the current manager and not
    /// to the one from before.
    /// </summary>
    private static PackBManager PackB => MainController.PackBMgr;

    /// <summary>
    /// Reads the store directly, so it shows a saved switch even while IsPackB still reports the
    /// frozen or forced value.
    /// </summary>
    private static bool Stored => PrefsUtil.GetInt(PackBManager.SaveKey) == 1;

    [Theory]
    // stored, test mode, test Pack B → read
    [InlineData(null, false, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(null, true, true, true)]
    public void The_test_panel_wins_over_the_stored_value_which_counts_only_as_exactly_one(int? stored, bool testMode, bool testPackB, bool expected)
    {
        using var world = new ServicesWorld();
        if (stored is { } s) PrefsUtil.SetInt(PackBManager.SaveKey, s);
        GameSet.ISTestMode = testMode;
        GameSet.ISABTestMode = testPackB;

        Assert.Equal(expected, PackB.IsPackB);
        // Freezing must not change the answer, so the same expectation is checked on both sides of
        // it.
        PackB.FreezePackB();
        Assert.Equal(expected, PackB.IsPackB);
    }

    [Fact]
    public void A_switch_after_the_freeze_is_stored_but_the_run_keeps_its_variant_until_a_restart()
    {
        using var world = new ServicesWorld();
        // Nothing is stored yet, so the run is fixed to the variant without Pack B.
        PackB.FreezePackB();

        PackB.OnConversionData("Non-organic");

        Assert.True(Stored);
        Assert.False(PackB.IsPackB);
        world.Restart();
        // The new run has not been frozen and reads the stored 1.
        Assert.True(PackB.IsPackB);
    }

    [Fact]
    public void In_test_mode_the_forced_value_holds_after_the_freeze_while_a_real_switch_is_still_stored()
    {
        using var world = new ServicesWorld();
        GameSet.ISTestMode = true;
        PackB.FreezePackB();

        PackB.SwitchToPackB();
        GameSet.ISABTestMode = true;

        Assert.True(Stored);
        // This comes from the forced value, not from the stored switch: turning the forced value
        // off below gives false although the store still holds 1.
        Assert.True(PackB.IsPackB);
        GameSet.ISABTestMode = false;
        Assert.False(PackB.IsPackB);
    }

    /// <summary>
    /// The comparison is exact and only "Organic" stays, so lower-case "organic" and a missing
    /// status both switch to Pack B.
    /// </summary>
    [Theory]
    [InlineData("Organic", false)]
    [InlineData("Non-organic", true)]
    [InlineData("organic", true)]
    [InlineData(null, true)]
    public void Only_an_organic_install_stays_in_pack_a(string? afStatus, bool packB)
    {
        using var world = new ServicesWorld();

        PackB.OnConversionData(afStatus);

        Assert.Equal(packB, Stored);
        Assert.Contains("af_status:" + afStatus, world.Logs);
    }

    [Fact]
    public void The_switch_is_stored_and_reported_once()
    {
        using var world = new ServicesWorld();
        var reports = 0;
        // Subscribed before the first switch, because only that one raises the event.
        MainController.Events.Subscribe<PackBSwitchedEvent>(this, _ => reports++);

        PackB.SwitchToPackB();
        PackB.SwitchToPackB();
        PackB.OnConversionData("Non-organic");

        Assert.Equal((true, 1), (Stored, reports));
    }

    /// <summary>
    /// The columns are name, raw reply, whether Pack B gets stored, whether the check counts as
    /// over, and a piece of the log. Any readable JSON answer ends the check, even without a
    /// status, while a failed or unreadable one leaves it open. The 5000-character padding exceeds
    /// the 4096 limit, and the row without a length makes sure that the limit does not depend on
    /// the Content-Length header.
    /// </summary>
    public static TheoryData<string, byte[]?, bool, bool, string> ServerAnswers => new()
    {
        { "yes", LoopbackHttpServer.Reply(200, """{"data":{"status":true}}"""), true, true, "the server says Pack B" },
        { "yes as text", LoopbackHttpServer.Reply(200, """{"data":{"status":"True"}}"""), true, true, "the server says Pack B" },
        { "yes as number", LoopbackHttpServer.Reply(200, """{"data":{"status":1}}"""), true, true, "the server says Pack B" },
        { "no", LoopbackHttpServer.Reply(200, """{"data":{"status":false}}"""), false, true, "no change" },
        { "no as number", LoopbackHttpServer.Reply(200, """{"data":{"status":0}}"""), false, true, "no change" },
        { "status outside data", LoopbackHttpServer.Reply(200, """{"status":true}"""), false, true, "no change" },
        { "no data", LoopbackHttpServer.Reply(200, """{}"""), false, true, "no change" },
        { "null document", LoopbackHttpServer.Reply(200, "null"), false, true, "no change" },
        { "junk", LoopbackHttpServer.Reply(200, "<html>busy</html>"), false, false, "not JSON" },
        { "server error", LoopbackHttpServer.Reply(500, """{"data":{"status":true}}"""), false, false, "HTTP 500" },
        { "too large", LoopbackHttpServer.Reply(200, $$"""{"data":{"status":true},"pad":"{{new string('x', 5000)}}"}"""), false, false, "larger than 4096" },
        { "too large, no length", LoopbackHttpServer.Reply(200, $$"""{"data":{"status":true},"pad":"{{new string('x', 5000)}}"}""", withLength: false), false, false, "larger than 4096" },
        { "hang-up", [], false, false, "the request failed" },
        { "silence", null, false, false, "no answer within 0.3 s" },
        { "redirect to a file", System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 302 X\r\nLocation: file:///etc/hostname\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), false, false, "Pack B check: the request failed (UriFormatException)" },
    };

    [Theory]
    [MemberData(nameof(ServerAnswers))]
    public async Task The_server_answer_decides_and_anything_unreadable_changes_nothing(string name, byte[]? reply, bool packB, bool over, string logged)
    {
        using var world = new ServicesWorld();
        await using var server = new LoopbackHttpServer(reply);
        // In a string with two dollar signs only double braces are filled in, so {0}, {1} and {2}
        // reach the config as placeholders for the app to fill.
        ServicesWorld.UseConfig($$"""{"abTestServer":"{{server.Url}}/ab?bi={0}&v={1}&p={2}","bi_name":"tamsel bingo","platform":"desktop"}""");
        // Must be set before the check starts. It keeps the silent server's row short and appears
        // in the expected log text.
        PackB.RequestTimeout = TimeSpan.FromSeconds(0.3);

        PackB.CheckPackB();
        // The 30 seconds only stop a hanging test; the request itself should end by its own
        // timeout.
        await PackB.CheckTask.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(Stored, "the answer waits for the main thread");
        MainController.PumpMainThread();

        Assert.True(server.Requests.TryPeek(out var request), name);
        // The space in the name must arrive as %20, which shows that the values are escaped before
        // they are put into the address.
        Assert.Equal($"GET /ab?bi=tamsel%20bingo&v={Uri.EscapeDataString(MainController.AppVersion)}&p=desktop HTTP/1.1", request);
        Assert.Equal((packB, over), (Stored, PackB.IsMainSetPackBOver));
        Assert.True(world.Logged(logged), name + ": " + string.Join("\n", world.Logs));
    }

    [Fact]
    public async Task A_player_already_in_pack_b_asks_no_server()
    {
        using var world = new ServicesWorld();
        // This server would answer yes, so an empty request list proves that it was not asked.
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(200, """{"data":{"status":true}}"""));
        ServicesWorld.UseConfig($$"""{"abTestServer":"{{server.Url}}/ab"}""");
        PrefsUtil.SetInt(PackBManager.SaveKey, 1);

        PackB.CheckPackB();
        await PackB.CheckTask.WaitAsync(TimeSpan.FromSeconds(30));
        MainController.PumpMainThread();

        Assert.Empty(server.Requests);
        // Skipping the request is not the same as finishing it, so the check does not count as
        // over.
        Assert.False(PackB.IsMainSetPackBOver);
    }

    /// <summary>
    /// The rows cover no address, a placeholder index beyond the three values supplied, a scheme
    /// other than http, and an address without a scheme.
    /// </summary>
    [Theory]
    [InlineData("", "no A/B server is configured")]
    [InlineData("http://127.0.0.1:9/ab?x={3}", "is not a valid format")]
    [InlineData("file:///etc/passwd?{0}", "is not an http(s) address")]
    [InlineData("ab.example/{0}", "is not an http(s) address")]
    public async Task An_unusable_server_address_makes_no_request_and_is_logged(string format, string logged)
    {
        using var world = new ServicesWorld();
        ServicesWorld.UseConfig($$"""{"abTestServer":"{{format}}"}""");

        PackB.CheckPackB();
        await PackB.CheckTask.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(world.Logged(logged), string.Join("\n", world.Logs));
        Assert.False(Stored);
    }

    [Fact]
    public void The_hosts_pack_b_request_is_stored_at_start_up()
    {
        using var world = new ServicesWorld();
        ServicesWorld.UseConfig("{}");
        // The host's request is only remembered here; InitPackB is the step that stores it, so the
        // order matters.
        MainController.SetPackBFromHost(true);

        MainController.InitPackB();

        Assert.True(Stored);
        world.Restart();
        // The restart forgets the host's request, while the switch it caused stays in the store.
        Assert.False(PackBManager.HostWantsPackB);
    }

    /// <summary>
    /// Case, surrounding blanks and an underscore for the hyphen are all accepted, so " non_organic
    /// " becomes "Non-organic". This matters because OnConversionData compares exactly. An unknown
    /// word falls back to "Organic" with a warning, and a missing setting does so silently.
    /// </summary>
    [Theory]
    [InlineData(null, "Organic", false)]
    [InlineData("organic", "Organic", false)]
    [InlineData("Non-Organic", "Non-organic", false)]
    [InlineData(" non_organic ", "Non-organic", false)]
    [InlineData("paid", "Organic", true)]
    public void The_hosts_attribution_setting_becomes_the_reported_install_status(string? setting, string status, bool warned)
    {
        using var world = new ServicesWorld();

        MainController.SetAttributionFromHost(setting);

        Assert.Equal(status, AttributionSdk.ConversionStatus);
        Assert.Equal(warned, world.Logged("neither organic nor non-organic"));
    }
}
