/*
 * Checks how AppConfig turns an encrypted asset file into typed settings, and what state it is
 * left in when that fails. Tests either write a temporary asset folder through ConfigFolder and
 * construct AppConfig on it, or hand plain JSON to ServicesWorld.UseConfig and skip the
 * encryption. Either way they then compare the typed sections, the raw text and the captured log.
 * The ServicesWorld has to be open before the config is built, because it collects the log lines
 * that the failure tests look for.
 */
using TamselBingo.Services;

namespace TamselBingo.Tests.Services;

/// <summary>
/// Classes that name the same collection do not run in parallel with each other. The tests need
/// that because they work through static entry points such as ServicesWorld.UseConfig.
/// </summary>
[Collection("World")]
public sealed class AppConfigTests
{
    /// <summary>
    /// Sixteen ASCII characters, so exactly the 16 bytes that the "short" row further down fails to
    /// supply.
    /// </summary>
    private const string FixtureKey = "fixtureKey0123AB";

    /// <summary>An asset folder holding only Config/config_a with the given content (or none).</summary>
    private sealed class ConfigFolder : IDisposable
    {
        /// <summary>
        /// Null content still creates the Config folder but no file in it, which is a different
        /// case from a file holding only blanks.
        /// </summary>
        public ConfigFolder(string? content)
        {
            // The fresh GUID gives every instance its own folder, so Dispose can delete the whole
            // tree without touching that of another test.
            Root = Path.Combine(Path.GetTempPath(), "tamsel-config-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Root, "Config"));
            if (content is not null) File.WriteAllText(Path.Combine(Root, "Config", "config_a"), content);
        }

        public string Root { get; }

        /// <summary>
        /// The delete is recursive because Config lies inside. It throws when the folder is already
        /// gone, so dispose only once.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, true);
    }

    /// <summary>
    /// The second row passes no key and must still decrypt, so a null key has to select one that
    /// AppConfig holds itself.
    /// </summary>
    [Theory]
    [InlineData("full_config.b64", FixtureKey)]
    [InlineData("full_config_default_key.b64", null)]
    public void A_file_encrypted_by_openssl_yields_every_value(string fixture, string? key)
    {
        using var world = new ServicesWorld();
        using var folder = new ConfigFolder(File.ReadAllText(ServicesWorld.Fixture(fixture)));

        var config = new AppConfig(folder.Root, key);

        Assert.True(config.IsLoad);
        // The decrypted text must equal the JSON fixture character for character, so leftover
        // padding or changed line ends would fail here.
        Assert.Equal(File.ReadAllText(ServicesWorld.Fixture("full_config.json")), config.ConfigText);
        // This works only while Basic compares by value. A member added to Basic and filled by the
        // fixture must be added here too, or the comparison fails.
        Assert.Equal(
            new Basic
            {
                version = "2.3.1", bIName = "fixture bi", platform = "desktop", gameName = "Fixture Bingo 赢", sroteID = "store-9",
                packageName = "example.fixture", inviteName = "friend", email = "help@fixture.example", oneSignalAppID = "push-123",
                moneyAttribute = "usd", abTestServer = "http://127.0.0.1:9/ab?bi={0}&v={1}&p={2}", friendServer = "http://127.0.0.1:9/friends",
            },
            config.basic);
        Assert.Equal(new IronsrcLib { Vaild = true, AppID = "iron-1" }, config.ironsrc);
        Assert.Equal((true, "eye-1", "http://127.0.0.1:9/eye"), (config.dataEye.Vaild, config.dataEye.AppID, config.dataEye.ServerUrl));
        // The event maps are compared on their own because xUnit compares dictionaries by content,
        // while a value comparison of the whole section would compare the map by reference.
        Assert.Equal(new Dictionary<string, string> { ["login"] = "ev_login", ["pay"] = "ev_pay" }, config.dataEye.events);
        Assert.Equal(new Dictionary<string, string> { ["install"] = "tok1" }, config.adjust.events);
        Assert.Equal((true, "adj-1"), (config.adjust.Vaild, config.adjust.AppID));
        Assert.Equal(new FacebookLib { Vaild = true, AppID = "fb-1" }, config.facebook);
        Assert.Equal(new AppsflyerLib { Vaild = true, DevKey = "af-dev" }, config.appsflyer);
        Assert.Equal(new AdmobLib { Vaild = true, AppID = "admob-1" }, config.admob);
        Assert.Equal(
            new MaxLib { Vaild = true, SdkKey = "max-sdk", InterstitialAdUnitId = "int-1", RewardedAdUnitId = "rew-1", BannerAdUnitId = "ban-1" },
            config.max);
    }

    [Fact]
    public void Encrypting_gives_the_same_text_as_openssl()
    {
        var plain = File.ReadAllText(ServicesWorld.Fixture("full_config.json"));

        // The exact match holds only while encryption is deterministic. A random salt or IV, or a
        // different wrapping of the Base64 lines, would fail here even if the result could still
        // be decrypted.
        Assert.Equal(File.ReadAllText(ServicesWorld.Fixture("full_config.b64")), AppConfig.EncryptConfig(plain, FixtureKey));
    }

    [Fact]
    public void The_shipped_configuration_names_the_game_and_its_support_address_and_asks_no_server()
    {
        using var world = new ServicesWorld();

        // Reads the real asset with the built-in password, so encrypting that file again under
        // another key breaks this test.
        var config = new AppConfig(Tests.Config.ShippedAssets.Root, AppConfig.PASS_WORD);

        Assert.True(config.IsLoad);
        Assert.Equal(("Tamsel Bingo", "support@tamselbingo.example", ""), (config.basic.gameName, config.basic.email, config.basic.abTestServer));
        Assert.Equal(("", "", "", ""), (config.max.SdkKey, config.max.RewardedAdUnitId, config.max.InterstitialAdUnitId, config.max.BannerAdUnitId));
        Assert.Equal(("", ""), (config.appsflyer.DevKey, config.basic.oneSignalAppID));
    }

    [Fact]
    public void Only_an_email_member_fills_that_value_and_leaves_every_section_off()
    {
        using var world = new ServicesWorld();

        var config = ServicesWorld.UseConfig("""{"email":"a@b.example"}""");

        // IsLoad says that the text was a readable JSON object, not that any expected value was in
        // it.
        Assert.True(config.IsLoad);
        Assert.Equal(new Basic { email = "a@b.example" }, config.basic);
        // The section name is passed as the failure message, otherwise a failure would not tell
        // which section was on.
        Assert.All(Sections(config), s => Assert.False(s.Vaild, s.Name));
    }

    [Theory]
    // No "max": the ad service starts with empty ids.
    [InlineData("""{"libs":{"appsflyer":{"dev_key":"k"}}}""", false, "", "")]
    // A section with a missing value is on and that value empty.
    [InlineData("""{"libs":{"max":{"sdk_key":"s"}}}""", true, "s", "")]
    // A null section counts as absent.
    [InlineData("""{"libs":{"max":null}}""", false, "", "")]
    // Values are read as text whatever their JSON kind; nested values are not.
    [InlineData("""{"libs":{"max":{"sdk_key":123,"max_banner_ad_unit_id":true}}}""", true, "123", "true")]
    [InlineData("""{"libs":{"max":{"sdk_key":{"x":1},"max_banner_ad_unit_id":[1]}}}""", true, "", "")]
    // A section or "libs" that is no object leaves the sections off.
    [InlineData("""{"libs":{"max":"on"}}""", false, "", "")]
    [InlineData("""{"libs":[1,2]}""", false, "", "")]
    public void Missing_or_odd_sections_and_values_read_as_empty(string json, bool maxOn, string sdkKey, string bannerId)
    {
        using var world = new ServicesWorld();

        var config = ServicesWorld.UseConfig(json);

        // The two ids that no row sets are expected as empty strings, so a missing value must not
        // come back as null.
        Assert.Equal((maxOn, sdkKey, bannerId, "", ""), (config.max.Vaild, config.max.SdkKey, config.max.BannerAdUnitId,
            config.max.RewardedAdUnitId, config.max.InterstitialAdUnitId));
    }

    [Theory]
    [InlineData("not base64 at all!", FixtureKey, "not Base64")]
    [InlineData("@@file:full_config.b64", AppConfig.PASS_WORD, "cannot be decrypted")]
    [InlineData("@@file:full_config.b64", "short", "16 bytes")]
    [InlineData("@@plain:[1,2,3]", FixtureKey, "not a JSON object")]
    [InlineData("@@plain:{\"email\":", FixtureKey, "not JSON")]
    [InlineData("@@plain:hello", FixtureKey, "not JSON")]
    public void A_text_that_cannot_be_read_is_logged_and_leaves_everything_empty(string content, string key, string logged)
    {
        using var world = new ServicesWorld();
        if (content.StartsWith("@@file:", StringComparison.Ordinal))
            content = File.ReadAllText(ServicesWorld.Fixture(content["@@file:".Length..]));
        else if (content.StartsWith("@@plain:", StringComparison.Ordinal))
            content = AppConfig.EncryptConfig(content["@@plain:".Length..], FixtureKey);
        using var folder = new ConfigFolder(content);

        var config = new AppConfig(folder.Root, key);

        Assert.False(config.IsLoad);
        Assert.True(world.Logged(logged), string.Join("\n", world.Logs));
        // Text that decrypted well but did not parse, such as "hello", must not stay behind in
        // ConfigText either.
        Assert.Equal(("", null), (config.ConfigText, config.ConfigJsonNode));
        Assert.Equal(new Basic(), config.basic);
        Assert.All(Sections(config), s => Assert.False(s.Vaild, s.Name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("  \n")]
    public void A_missing_or_empty_file_is_logged_with_its_path(string? content)
    {
        using var world = new ServicesWorld();
        using var folder = new ConfigFolder(content);

        var config = new AppConfig(folder.Root, AppConfig.PASS_WORD);

        Assert.False(config.IsLoad);
        // This compares whole log entries, so the message must match exactly and show the path
        // relative to the asset root, not the temporary folder.
        Assert.Contains("没找到文件Config/config_a", world.Logs);
        Assert.Equal(new Basic(), config.basic);
    }

    [Fact]
    public void A_plain_text_set_after_a_good_one_replaces_every_value()
    {
        using var world = new ServicesWorld();
        var config = ServicesWorld.UseConfig("""{"game_name":"G","libs":{"max":{"sdk_key":"s"}}}""");

        // SetConfigText takes plain JSON, without decryption. A rejected text must also clear what
        // the earlier one set, so "G" and "s" may not survive as a mix of old and new settings.
        Assert.False(config.SetConfigText("{broken"));

        Assert.Equal((false, "", false, ""), (config.IsLoad, config.basic.gameName, config.max.Vaild, config.max.SdkKey));
    }

    /// <summary>
    /// The names serve only as failure messages. A new section has to be added here, or the tests
    /// that expect everything to be off will not notice it.
    /// </summary>
    private static (string Name, bool Vaild)[] Sections(AppConfig c) =>
    [
        ("ironsrc", c.ironsrc.Vaild), ("data_eye", c.dataEye.Vaild), ("adjust", c.adjust.Vaild), ("facebook", c.facebook.Vaild),
        ("appsflyer", c.appsflyer.Vaild), ("admob", c.admob.Vaild), ("max", c.max.Vaild),
    ];
}
