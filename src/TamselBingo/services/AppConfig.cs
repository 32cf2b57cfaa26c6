using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TamselBingo.Core;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Services;

/// <summary>
/// The service identifiers of this build, read once from the encrypted text asset
/// Config/config_a (Base64 of AES-128 ECB PKCS7 over UTF-8 JSON). A file that cannot be
/// read leaves every value empty and <see cref="IsLoad"/> false; the game runs on.
/// </summary>
public sealed class AppConfig
{
    /// <summary>The key the shipped configuration is encrypted with, used unless <see cref="KeyVariable"/> names another.</summary>
    public const string PASS_WORD = "qmv7Rt2pLw9zKc4h";

    /// <summary>Environment variable that overrides <see cref="PASS_WORD"/> for builds encrypted with their own key.</summary>
    public const string KeyVariable = "TAMSEL_CONFIG_KEY";

    public const string ConfigFolder = "Config/";
    public const string ConfigName = "config_a";

    private static readonly string[] SectionOrder = ["ironsrc", "data_eye", "adjust", "facebook", "appsflyer", "admob", "max"];

    private readonly string key;
    private string text = "";
    private JsonNode? node;
    private bool isLoad;

    /// <summary>Reads the configuration from the running stage's assets (or the located asset folder) with the configured key.</summary>
    public AppConfig() : this(null, null) { }

    /// <summary>Reads Config/config_a under <paramref name="assetRoot"/> with <paramref name="key"/>; nulls pick the defaults.</summary>
    internal AppConfig(string? assetRoot, string? key)
    {
        this.key = key ?? ConfigKey;
        AssetRoot = assetRoot ?? MainController.CurStage?.Backends.AssetRoot ?? AssetRootLocator.Find();
        isLoad = LoadConfig();
    }

    /// <summary>The key in use: <see cref="KeyVariable"/> when it is set, else <see cref="PASS_WORD"/>.</summary>
    public static string ConfigKey =>
        Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } fromEnv ? fromEnv : PASS_WORD;

    public Basic basic { get; private set; } = new();
    public IronsrcLib ironsrc { get; private set; } = new();
    public DataEyeLib dataEye { get; private set; } = new();
    public AdjustLib adjust { get; private set; } = new();
    public FacebookLib facebook { get; private set; } = new();
    public AppsflyerLib appsflyer { get; private set; } = new();
    public AdmobLib admob { get; private set; } = new();
    public MaxLib max { get; private set; } = new();

    /// <summary>The decrypted JSON text; empty until a configuration was read.</summary>
    public string ConfigText => text;

    /// <summary>The parsed JSON tree, or null.</summary>
    public JsonNode? ConfigJsonNode => node;

    /// <summary>True once a configuration text was found, decrypted and parsed.</summary>
    public bool IsLoad => isLoad;

    internal string AssetRoot { get; }

    /// <summary>Takes an already plain JSON text in place of the file's; false (everything empty) when it is not a JSON object.</summary>
    public bool SetConfigText(string configText)
    {
        text = configText ?? "";
        isLoad = ParseConfig(text, out node);
        return isLoad;
    }

    internal bool LoadConfig()
    {
        var path = ConfigFolder + ConfigName;
        text = ReadTextResource(path);
        node = null;
        if (text.Length == 0)
        {
            LogUtil.Log("没找到文件" + path);
            return false;
        }
        if (DecryptConfig(text, key) is not { } plain)
        {
            text = "";
            return false;
        }
        text = plain;
        return ParseConfig(text, out node);
    }

    /// <summary>The resource's text, or empty when it does not exist or cannot be read (the second is logged).</summary>
    internal string ReadTextResource(string path)
    {
        var full = Path.Combine(AssetRoot, path);
        if (!File.Exists(full)) return "";
        try
        {
            return File.ReadAllText(full, Encoding.UTF8).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogError($"app configuration {path} cannot be read ({e.Message}); every value stays empty");
            return "";
        }
    }

    /// <summary>The plain JSON text of a Base64 ciphertext, or null (logged) when it is not Base64, not this key's or not UTF-8.</summary>
    public static string? DecryptConfig(string content, string key)
    {
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(content);
        }
        catch (FormatException)
        {
            LogUtil.LogError("app configuration is not Base64 text; every value stays empty");
            return null;
        }
        if (!TryMakeKey(key, out var keyBytes)) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = keyBytes;
            var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            // A wrong key almost always shows as bad padding; the rare lucky padding fails as UTF-8 or JSON.
            LogUtil.LogError($"app configuration cannot be decrypted with the configured key ({e.GetType().Name}); every value stays empty");
            return null;
        }
    }

    /// <summary>Base64 of the AES-128 ECB PKCS7 ciphertext of <paramref name="plainJson"/>: the file format the game reads.</summary>
    public static string EncryptConfig(string plainJson, string key)
    {
        if (!TryMakeKey(key, out var keyBytes)) throw new ArgumentException("the key must be 16 bytes of UTF-8", nameof(key));
        using var aes = Aes.Create();
        aes.Key = keyBytes;
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(plainJson), PaddingMode.PKCS7));
    }

    private static bool TryMakeKey(string key, out byte[] keyBytes)
    {
        keyBytes = Encoding.UTF8.GetBytes(key ?? "");
        if (keyBytes.Length == 16) return true;
        LogUtil.LogError($"the app configuration key must be 16 bytes of UTF-8 (it has {keyBytes.Length}); every value stays empty");
        return false;
    }

    /// <summary>Parses <paramref name="json"/> text into the records; on any fault every value is left empty and false is returned.</summary>
    internal bool ParseConfig(string configText, out JsonNode? json)
    {
        ResetValues();
        json = null;
        try
        {
            json = JsonNode.Parse(configText);
        }
        catch (JsonException e)
        {
            LogUtil.LogError($"app configuration is not JSON ({e.Message}); every value stays empty");
            text = "";
            return false;
        }
        if (json is not JsonObject root)
        {
            LogUtil.LogError("app configuration is not a JSON object; every value stays empty");
            text = "";
            json = null;
            return false;
        }

        basic = new Basic
        {
            version = ReadText(root, "version"),
            bIName = ReadText(root, "bi_name"),
            platform = ReadText(root, "platform"),
            gameName = ReadText(root, "game_name"),
            sroteID = ReadText(root, "store_id"),
            packageName = ReadText(root, "package_name"),
            inviteName = ReadText(root, "invite_name"),
            email = ReadText(root, "email"),
            oneSignalAppID = ReadText(root, "oneSignal_AppID"),
            moneyAttribute = ReadText(root, "money_attribute"),
            abTestServer = ReadText(root, "abTestServer"),
            friendServer = ReadText(root, "friendServer"),
        };

        var libs = root["libs"];
        if (libs is not null and not JsonObject)
        {
            LogUtil.LogWarning("app configuration: \"libs\" is not an object; every section stays off");
        }
        if (libs is JsonObject sections)
        {
            foreach (var name in SectionOrder) ReadSection(sections, name);
        }
        return true;
    }

    private void ReadSection(JsonObject libs, string name)
    {
        var member = libs[name];
        if (member is null) return;
        if (member is not JsonObject s)
        {
            LogUtil.LogWarning($"app configuration: section \"{name}\" is not an object; it stays off");
            return;
        }
        switch (name)
        {
            case "ironsrc":
                ironsrc = new IronsrcLib { Vaild = true, AppID = ReadText(s, "app_id") };
                break;
            case "data_eye":
                dataEye = new DataEyeLib { Vaild = true, AppID = ReadText(s, "app_id"), ServerUrl = ReadText(s, "server_url"), events = ReadEvents(s, name) };
                break;
            case "adjust":
                adjust = new AdjustLib { Vaild = true, AppID = ReadText(s, "app_id"), events = ReadEvents(s, name) };
                break;
            case "facebook":
                facebook = new FacebookLib { Vaild = true, AppID = ReadText(s, "app_id") };
                break;
            case "appsflyer":
                appsflyer = new AppsflyerLib { Vaild = true, DevKey = ReadText(s, "dev_key") };
                break;
            case "admob":
                admob = new AdmobLib { Vaild = true, AppID = ReadText(s, "app_id") };
                break;
            case "max":
                max = new MaxLib
                {
                    Vaild = true,
                    SdkKey = ReadText(s, "sdk_key"),
                    InterstitialAdUnitId = ReadText(s, "interstitial_ad_unit_id"),
                    RewardedAdUnitId = ReadText(s, "rewarded_ad_unit_id"),
                    BannerAdUnitId = ReadText(s, "max_banner_ad_unit_id"),
                };
                break;
        }
    }

    private static Dictionary<string, string> ReadEvents(JsonObject section, string sectionName)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        switch (section["events"])
        {
            case null:
                break;
            case JsonObject events:
                foreach (var (name, _) in events) map[name] = ReadText(events, name);
                break;
            default:
                LogUtil.LogWarning($"app configuration: \"{sectionName}\" events is not an object; no events are mapped");
                break;
        }
        return map;
    }

    /// <summary>A member as text: strings as they are, numbers and booleans in their JSON form, anything else empty.</summary>
    private static string ReadText(JsonObject obj, string name)
    {
        switch (obj[name])
        {
            case null:
                return "";
            case JsonValue value:
                return value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
            default:
                LogUtil.LogWarning($"app configuration: \"{name}\" is not a single value; it stays empty");
                return "";
        }
    }

    private void ResetValues()
    {
        basic = new Basic();
        ironsrc = new IronsrcLib();
        dataEye = new DataEyeLib();
        adjust = new AdjustLib();
        facebook = new FacebookLib();
        appsflyer = new AppsflyerLib();
        admob = new AdmobLib();
        max = new MaxLib();
    }
}
