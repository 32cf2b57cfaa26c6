using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine;
using TamselBingo.Tests.Config;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>A fresh world for the text and sound tests: empty prefs and every log line captured.</summary>
public sealed class LanguageWorld : IDisposable
{
    private readonly LogCapture capture;

    public LanguageWorld()
    {
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0, DateTimeKind.Local)), 3);
        Store = new InMemoryPrefsStore();
        PrefsUtil.Store = Store;
        capture = Log.Capture();
    }

    public InMemoryPrefsStore Store { get; }

    public IEnumerable<string> Errors => capture.At(LogLevel.Error);

    public IEnumerable<string> Warnings => capture.At(LogLevel.Warning);

    public static string ShippedJson => File.ReadAllText(Path.Combine(ShippedAssets.Root, "Language", "LanguageData.json"));

    /// <summary>Data with one text per given key for each given language, in that order.</summary>
    public static LanguageData Data(params (LanguageTypeEnum Language, (LanguageEnum Key, string Text)[] Texts)[] languages) => new()
    {
        language = [.. languages.Select(l => new LanguageType(l.Language.ToString(), l.Language,
            [.. l.Texts.Select(t => new LanguageValue(t.Key.ToString(), t.Key, t.Text))]))],
    };

    public void Dispose() => capture.Dispose();
}
