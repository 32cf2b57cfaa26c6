using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Services;

namespace TamselBingo.Lobby;

/// <summary>The contact-us mail: a support mail pre-filled with the diagnostics support asks for, opened in the mail app.</summary>
public static class ContactMail
{
    /// <summary>Composes the mail for the current player and opens it; without a player record there is nothing to tell.</summary>
    public static void Open()
    {
        if (!MainController.HasUserData)
        {
            LogUtil.LogWarning("contact mail: no player record yet; no mail opened");
            return;
        }
        var basic = MainController.AppCfg.basic;
        if (basic.email.Length == 0) LogUtil.LogWarning("contact mail: the app configuration has no support address; the mail opens without one");
        var data = MainController.UserData;
        var ledger = MainController.DataMgr;
        MainController.OpenUrl(ComposeUrl(new MailFacts(
            basic.email, basic.gameName, data.ADID, TimeUtil.DaysSinceRegister(MainController.UserData.RegisterTime), data.PlayGameTimes,
            ledger.Cash, ledger.Amazon, data.Gold, MainController.AppVersion, DeviceModel(), OsVersion())));
    }

    /// <summary>What the mail tells support about this player and device.</summary>
    public readonly record struct MailFacts(
        string Email, string GameName, string AdId, int DaysSinceRegister, int PlayGameTimes,
        int Cash, int Amazon, int Gold, string Version, string Model, string OsVersion);

    /// <summary>The mailto URL for <paramref name="facts"/>: subject and body each escaped as a query value.</summary>
    public static string ComposeUrl(MailFacts facts)
    {
        var subject = EscapeMailText("Question from " + facts.GameName);
        var body = new StringBuilder()
            .Append("\n\n\n------------------------------------\n")
            .Append("AppName:").Append(facts.GameName).Append('\n');
        if (!string.IsNullOrEmpty(facts.AdId)) body.Append("AdID:").Append(facts.AdId).Append('\n');
        body.Append(string.Format(CultureInfo.InvariantCulture, "SPID:{0}-{1}-{2}-{3}-{4}\n",
                facts.DaysSinceRegister, facts.PlayGameTimes, facts.Cash, facts.Amazon, facts.Gold))
            .Append("Version:").Append(facts.Version).Append('\n')
            .Append("Model:").Append(facts.Model).Append('(').Append(facts.OsVersion).Append(")\n---------------------------");
        return "mailto:" + facts.Email + "?subject=" + subject + "&body=" + EscapeMailText(body.ToString());
    }

    /// <summary>
    /// Percent-encodes a text as a URL query value (UTF-8), with spaces as "%20": mail apps show a
    /// "+" literally. A "+" of the input is already "%2B" by then, so only spaces change.
    /// </summary>
    public static string EscapeMailText(string url) => (WebUtility.UrlEncode(url ?? "") ?? "").Replace("+", "%20", StringComparison.Ordinal);

    private static string DeviceModel()
    {
        var family = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";
        return $"{family} desktop {RuntimeInformation.OSArchitecture}";
    }

    private static string OsVersion() =>
        MainController.CurStage?.Backends.Platform.OsVersion is { Length: > 0 } fromHost
            ? fromHost
            : Environment.OSVersion.Version.ToString();
}
