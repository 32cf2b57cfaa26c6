/*
 * Pins down the link and language rules without touching the desktop. The link tests only ask for
 * a verdict or for the start information, so no program is launched. The language test passes its
 * variables through a lookup, which keeps the machine's own locale variables out of the result.
 */
using TamselBingo.Desktop.Platform;

namespace TamselBingo.Desktop.Tests.Platform;

public class PlatformPolicyTests
{
    /// <summary>
    /// The scheme decides, in any letter case, so a bare host or a file path is refused. An https
    /// link is still refused when it contains a line break.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/help?x=1&y=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com?subject=Hi%20there", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_links_are_opened(string? url, bool allowed) =>
        Assert.Equal(allowed, UrlOpener.IsAllowed(url));

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open")]
    [InlineData(DesktopOs.MacOs, "open")]
    [InlineData(DesktopOs.Windows, "explorer.exe")]
    public void The_opener_gets_the_link_as_one_argument_without_a_shell(DesktopOs os, string program)
    {
        // The space, semicolon and pipe would split or chain commands in a shell; the link must
        // still arrive as a single unchanged list entry.
        const string url = "https://example.com/a b;echo x|y";

        var info = UrlOpener.StartInfo(os, url);

        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
    }

    /// <summary>
    /// LC_ALL is asked before LC_MESSAGES, and that before LANG. The encoding or modifier is cut
    /// off and the underscore becomes a hyphen: "pt_BR.UTF-8" gives "pt-BR" and "sr_RS@latin" gives
    /// "sr-RS". "C" and "POSIX" are passed over, and en-US is the last resort.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", null, null, null, "fr-FR")]          // the runtime's answer wins
    [InlineData("", "pt_BR.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", "pt-BR")]
    [InlineData("", null, "hi_IN.UTF-8", "en_US.UTF-8", "hi-IN")]
    [InlineData("", "C", null, "ja_JP.UTF-8", "ja-JP")]         // "C" says nothing
    [InlineData("", null, null, "sr_RS@latin", "sr-RS")]
    [InlineData("", null, null, "POSIX", "en-US")]
    [InlineData("", null, null, null, "en-US")]
    public void System_language_comes_from_the_ui_culture_then_the_locale_variables(
        string ui, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        Assert.Equal(expected, SystemLocale.Resolve(ui, k => env.GetValueOrDefault(k)));
    }
}
