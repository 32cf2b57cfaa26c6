using TamselBingo.Engine.Widgets;

namespace TamselBingo.CashOut;

/// <summary>
/// The name a player gives a redemption card: an in-game nickname kept in the player record on
/// this computer. It comes from the keyboard, so it is treated as untrusted: trimmed, capped,
/// refused when it holds anything that cannot be seen on one line, and only ever stored and
/// shown as plain text.
/// </summary>
public static class AccountText
{
    /// <summary>Most UTF-16 characters a nickname may hold; the entry fields stop there too.</summary>
    public const int MaxLength = 24;

    /// <summary>What is wrong with an entry, if anything.</summary>
    public enum Verdict
    {
        Ok,
        Empty,
        Differ,
        TooLong,
        Unprintable,
    }

    /// <summary>
    /// Checks the two entries of the form: both the same once trimmed, not empty, within
    /// <see cref="MaxLength"/>, and free of control, format and separator characters.
    /// <paramref name="account"/> is the trimmed entry when the verdict is <see cref="Verdict.Ok"/>, else empty.
    /// </summary>
    public static Verdict Check(string? first, string? second, out string account)
    {
        account = "";
        var a = (first ?? "").Trim();
        var b = (second ?? "").Trim();
        if (a.Length == 0 || b.Length == 0) return Verdict.Empty;
        if (!string.Equals(a, b, StringComparison.Ordinal)) return Verdict.Differ;
        if (a.Length > MaxLength) return Verdict.TooLong;
        // The same rule the entry fields apply while typing, so nothing they would drop gets in another way.
        InputField.Clean(a, int.MaxValue, out var rejected);
        if (rejected > 0) return Verdict.Unprintable;
        account = a;
        return Verdict.Ok;
    }
}
