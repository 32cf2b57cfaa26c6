using System.Globalization;

namespace TamselBingo.Desktop.Platform;

/// <summary>Works out the desktop's language as a culture name such as "fr-FR".</summary>
public static class SystemLocale
{
    /// <summary>
    /// The UI culture when the runtime knows one; otherwise the POSIX locale variables in
    /// their order of precedence ("pt_BR.UTF-8@euro" becomes "pt-BR"); else "en-US".
    /// </summary>
    public static string Resolve(string uiCultureName, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(uiCultureName)) return uiCultureName;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var parsed = FromPosix(env(name));
            if (parsed is not null) return parsed;
        }
        return "en-US";
    }

    public static string Current() =>
        Resolve(CultureInfo.CurrentUICulture.Name, OperatingSystem.IsWindows() ? _ => null : Environment.GetEnvironmentVariable);

    /// <summary>"de_DE.UTF-8" → "de-DE"; "C", "POSIX" and empty give null.</summary>
    public static string? FromPosix(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var s = value.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        s = s.Replace('_', '-');
        try
        {
            return CultureInfo.GetCultureInfo(s).Name is { Length: > 0 } name ? name : null;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
