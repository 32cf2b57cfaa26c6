/*
 * Checks the mailto address built for a support request: the escaping of single values, the order
 * of the diagnostic lines in the body, and the refusal to open a mail without a player record. The
 * first tests call ContactMail directly with made-up facts, while the last goes through
 * MainController in a fresh world.
 */
using TamselBingo.Core;
using TamselBingo.Lobby;

namespace TamselBingo.Tests.Services;

[Collection("World")]
public sealed class ContactMailTests
{
    /// <summary>
    /// A space must become %20 and a literal plus %2B, so "1 + 1" gives "1%20%2B%201". The
    /// "-_.!*()" row must stay unescaped, which rules out a plain Uri.EscapeDataString, since that
    /// encodes "!", "*" and the brackets.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Question from Tamsel Bingo", "Question%20from%20Tamsel%20Bingo")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("1 + 1", "1%20%2B%201")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("x&y=z?#%", "x%26y%3Dz%3F%23%25")]
    [InlineData("SPID:3-4", "SPID%3A3-4")]
    [InlineData("-_.!*()", "-_.!*()")]
    [InlineData("赢 é", "%E8%B5%A2%20%C3%A9")]
    [InlineData("a@b.example", "a%40b.example")]
    public void EscapeMailText_encodes_a_query_value_with_spaces_as_percent_20(string text, string expected)
    {
        Assert.Equal(expected, ContactMail.EscapeMailText(text));
    }

    /// <summary>
    /// The five numbers come out joined by hyphens as the SPID line, 3-12-250-75-9000.
    /// </summary>
    private static ContactMail.MailFacts Facts(string adId) =>
        new("help@x.example", "Tamsel Bingo", adId, 3, 12, 250, 75, 9000, "1.2.0", "Linux desktop X64", "6.1");

    [Fact]
    public void The_mail_carries_the_diagnostics_in_their_order()
    {
        var url = ContactMail.ComposeUrl(Facts("ad-1"));

        var body = "\n\n\n------------------------------------\n" + "AppName:Tamsel Bingo\n" + "AdID:ad-1\n" + "SPID:3-12-250-75-9000\n"
            + "Version:1.2.0\n" + "Model:Linux desktop X64(6.1)\n---------------------------";
        // The expected body goes through EscapeMailText itself, so this test covers only layout
        // and order. The escaping is covered by the theory above.
        Assert.Equal(
            "mailto:help@x.example?subject=Question%20from%20Tamsel%20Bingo&body=" + ContactMail.EscapeMailText(body),
            url);
    }

    [Fact]
    public void A_player_without_an_advertising_id_gets_no_AdID_line()
    {
        var url = Uri.UnescapeDataString(ContactMail.ComposeUrl(Facts("")));

        Assert.DoesNotContain("AdID:", url, StringComparison.Ordinal);
        // AppName directly followed by SPID shows that the whole line is dropped, with no blank
        // line left in its place.
        Assert.Contains("AppName:Tamsel Bingo\nSPID:", url, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_player_record_no_mail_is_opened()
    {
        using var world = new ServicesWorld();

        MainController.ContactMail();

        Assert.True(world.Logged("contact mail: no player record yet"));
        Assert.False(world.Logged("OpenUrl"));
    }
}
