using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Services;

/// <summary>
/// Decides between Pack A and Pack B (the cash-out variant). A yes from the A/B server or a
/// non-organic install switches the player to Pack B for good; each run freezes its variant
/// when loading ends, so the lobby never changes under the player.
/// </summary>
public sealed class PackBManager
{
    public const string SaveKey = "ChangePackB_IsPackB";

    /// <summary>The whole A/B request, connect to last byte, must fit in this.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>An A/B answer is a few dozen bytes; anything past this is not one.</summary>
    public const int MaxResponseBytes = 4096;

    // One client for the process: sockets are pooled and reused across runs of the check.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxAutomaticRedirections = 3,
    })
    {
        // Each request carries its own deadline, so a test can shorten it.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Environment variable read for the install's attribution when the host gives none: "organic" or "non-organic".</summary>
    public const string AttributionVariable = "TAMSEL_ATTRIBUTION";

    private bool isPackB;
    private bool isSetOver;
    private bool isMainSetPackBOver;

    /// <summary>Set by the host's --pack-b before start-up; applied by <see cref="Init"/>.</summary>
    public static bool HostWantsPackB
    {
        get => MainController.Services.HostWantsPackB;
        set => MainController.Services.HostWantsPackB = value;
    }

    /// <summary>The variant in force: the test panel's switch in test mode, the frozen value after loading, else the stored one.</summary>
    public bool IsPackB
    {
        get
        {
            if (ISTestAB) return ISBTest;
            if (isSetOver) return isPackB;
            return PrefsUtil.GetInt(SaveKey) == 1;
        }
        set => PrefsUtil.SetInt(SaveKey, value ? 1 : 0);
    }

    /// <summary>The test panel's master test mode.</summary>
    public static bool ISTestAB => GameSet.ISTestMode;

    /// <summary>The test panel's forced Pack B value.</summary>
    public static bool ISBTest => GameSet.ISABTestMode;

    /// <summary>True once this run's A/B check got a readable answer.</summary>
    public bool IsMainSetPackBOver => isMainSetPackBOver;

    /// <summary>True once the loading screen froze the variant.</summary>
    public bool IsSetOver => isSetOver;

    /// <summary>The deadline of the A/B request.</summary>
    internal TimeSpan RequestTimeout { get; set; } = DefaultTimeout;

    /// <summary>The running check, for tests that wait for its answer (then pump the main thread).</summary>
    internal Task CheckTask { get; private set; } = Task.CompletedTask;

    /// <summary>The start-up step: a host --pack-b request first, then the server check.</summary>
    public void Init()
    {
        if (HostWantsPackB)
        {
            LogUtil.Log("Pack B asked for by the host (--pack-b)");
            SwitchToPackB();
        }
        CheckPackB();
    }

    /// <summary>Starts the A/B server check; its answer is applied on the main thread by <see cref="MainController.PumpMainThread"/>.</summary>
    public void CheckPackB()
    {
        isMainSetPackBOver = false;
        CheckTask = MainSetPackBAsync();
    }

    /// <summary>Fixes the variant for the rest of the run.</summary>
    public void FreezePackB()
    {
        isSetOver = false;
        isPackB = IsPackB;
        isSetOver = true;
    }

    /// <summary>Stores Pack B for this install (once) and reports it; a frozen run keeps its variant until the next start.</summary>
    public void SwitchToPackB()
    {
        if (IsPackB) return;
        // Written under test mode too: the forced value covers reads only, the real decision still lands.
        PrefsUtil.SetInt(SaveKey, 1);
        LogUtil.Log("Pack B stored for this install");
        MainController.Events.Send(new PackBSwitchedEvent());
    }

    /// <summary>
    /// The install-attribution listener's rule: a non-organic install switches to Pack B.
    /// <paramref name="afStatus"/> is the conversion data's "af_status" value.
    /// </summary>
    public void OnConversionData(string? afStatus)
    {
        LogUtil.Log("af_status:" + afStatus);
        if (!IsPackB && !string.Equals(afStatus, "Organic", StringComparison.Ordinal)) SwitchToPackB();
    }

    /// <summary>
    /// The "af_status" for an --attribution setting: "Organic" unless it says "non-organic"; an
    /// unknown setting is logged and counts as organic. Null or empty reads <see cref="AttributionVariable"/>.
    /// </summary>
    public static string AttributionStatusOf(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) setting = Environment.GetEnvironmentVariable(AttributionVariable);
        var text = (setting ?? "").Trim().ToLowerInvariant();
        switch (text)
        {
            case "" or "organic":
                return "Organic";
            case "non-organic" or "nonorganic" or "non_organic":
                return "Non-organic";
            default:
                LogUtil.LogWarning($"attribution setting \"{text}\" is neither organic nor non-organic; the install counts as organic");
                return "Organic";
        }
    }

    private async Task MainSetPackBAsync()
    {
        if (IsPackB) return;
        var basic = MainController.AppCfg.basic;
        if (basic.abTestServer.Length == 0)
        {
            LogUtil.Log("Pack B check: no A/B server is configured; the variant stays as it is");
            return;
        }
        if (BuildUrl(basic.abTestServer, basic.bIName, MainController.AppVersion, basic.platform) is not { } url) return;

        var answer = await FetchAsync(url, RequestTimeout).ConfigureAwait(false);
        MainController.PostToMainThread(() => ApplyAnswer(answer));
    }

    /// <summary>The request URL, or null (logged) when the configured format is not a usable http(s) address.</summary>
    internal static Uri? BuildUrl(string format, string biName, string version, string platform)
    {
        string text;
        try
        {
            // The values are escaped so a name with '&' or '/' cannot reshape the query.
            text = string.Format(CultureInfo.InvariantCulture, format,
                Uri.EscapeDataString(biName), Uri.EscapeDataString(version), Uri.EscapeDataString(platform));
        }
        catch (FormatException)
        {
            LogUtil.LogError($"Pack B check: the A/B server format \"{format}\" is not a valid format; no request");
            return null;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        LogUtil.LogError($"Pack B check: \"{text}\" is not an http(s) address; no request");
        return null;
    }

    /// <summary>What the server said, read off the main thread; never throws.</summary>
    internal readonly record struct Answer(bool Readable, bool Status, string Problem);

    internal static async Task<Answer> FetchAsync(Uri url, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Answer(false, false, $"the server answered HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxResponseBytes)
                return new Answer(false, false, $"the answer is larger than {MaxResponseBytes} bytes");

            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new byte[MaxResponseBytes + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(length), deadline.Token).ConfigureAwait(false)) > 0)
                length += read;
            if (length > MaxResponseBytes)
                return new Answer(false, false, $"the answer is larger than {MaxResponseBytes} bytes");
            return ReadStatus(buffer.AsSpan(0, length));
        }
        catch (OperationCanceledException)
        {
            return new Answer(false, false, string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e)
        {
            return new Answer(false, false, "the request failed: " + e.Message);
        }
        catch (IOException e)
        {
            return new Answer(false, false, "the answer broke off: " + e.Message);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or NotSupportedException)
        {
            // A redirect to a file: or otherwise odd address fails inside the handler, not as an HTTP error.
            return new Answer(false, false, $"the request failed ({e.GetType().Name}): {e.Message}");
        }
    }

    /// <summary>Reads "data" → "status" of a JSON answer; a missing member reads as no.</summary>
    internal static Answer ReadStatus(ReadOnlySpan<byte> body)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(body);
        }
        catch (JsonException)
        {
            return new Answer(false, false, "the answer is not JSON");
        }
        var status = root is JsonObject o && o["data"] is JsonObject data ? data["status"] : null;
        return new Answer(true, IsYes(status), "");
    }

    // Servers have been seen to send the flag as a boolean, a number or a text.
    private static bool IsYes(JsonNode? status) => status is JsonValue v && v.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.Number => v.TryGetValue<double>(out var n) && n == 1,
        JsonValueKind.String => v.GetValue<string>().Trim() is var s && (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1"),
        _ => false,
    };

    private void ApplyAnswer(Answer answer)
    {
        // The world may have been replaced (a test reset) while the request was out.
        if (!GameServices.IsCurrent(this)) return;
        if (!answer.Readable)
        {
            LogUtil.LogWarning($"Pack B check: {answer.Problem}; the variant stays as it is");
            return;
        }
        LogUtil.Log($"Pack B check: the server says {(answer.Status ? "Pack B" : "no change")}");
        if (answer.Status) SwitchToPackB();
        isMainSetPackBOver = true;
    }
}
