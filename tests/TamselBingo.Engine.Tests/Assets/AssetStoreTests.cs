/*
 * Checks how the asset store finds files and what it does when it cannot. Each test writes a small
 * temporary asset folder, creates a stage on it and loads through the stage's store. A failed load
 * must not throw: it returns null and logs an error that names the asset.
 */
using TamselBingo.Engine.Assets;

namespace TamselBingo.Engine.Tests.Assets;

public class AssetStoreTests
{
    private sealed record Row(string Text, int Count);

    /// <summary>
    /// Holds a label, the load to try and the start of the expected message. Atlas and template
    /// names are reported as the paths they resolve to, such as UI/Nope.yaml for "Nope".
    /// </summary>
    public static TheoryData<string, Func<AssetStore, object?>, string> MissingOrBroken => new()
    {
        { "missing file", s => s.LoadBytes("Tables/nothing.json"), "asset not found: Tables/nothing.json" },
        { "missing text", s => s.LoadText("Language/Nope"), "asset not found: Language/Nope" },
        { "broken JSON", s => s.LoadJson<Row>("Tables/broken.json"), "JSON asset could not be read: Tables/broken.json" },
        { "missing clip", s => s.LoadAudioClip("AudioClips/none"), "audio clip not found: AudioClips/none" },
        { "undecodable clip", s => s.LoadAudioClip("AudioClips/noise.mp3"), "audio clip could not be decoded: AudioClips/noise.mp3" },
        { "missing atlas", s => s.GetSprite("Nowhere", "coin"), "atlas not found: SpriteAtlas/Nowhere" },
        { "missing sprite", s => s.GetSprite("Ui", "gem"), "sprite not found: gem in atlas SpriteAtlas/Ui" },
        { "missing template", s => s.Instantiate("Nope"), "template not found: UI/Nope.yaml" },
    };

    [Theory]
    [MemberData(nameof(MissingOrBroken))]
    public void AMissingOrBrokenAssetIsLoggedByPathAndGivesNull(string what, Func<AssetStore, object?> load, string expected)
    {
        // Supplies the present but unusable files: JSON cut off after a key, and an mp3 with three
        // characters and no sound.
        using var root = new TempAssetRoot()
            .With("Tables/broken.json", "{ \"Text\": ")
            .With("AudioClips/noise.mp3", "ID3")
            .WithSvg("Ui", "coin", 10, 10);
        var stage = root.CreateStage();
        using var log = Log.Capture();

        Assert.Null(load(stage.Assets));
        // Compares the start of the line, so details may follow the path. On failure the message
        // lists what was logged.
        Assert.True(log.At(LogLevel.Error).Any(l => l.StartsWith(expected, StringComparison.Ordinal)), $"{what}: got [{string.Join(" | ", log.Lines.Select(l => l.Text))}]");
    }

    [Fact]
    public void ResourcesAreFoundWithOrWithoutTheirExtension()
    {
        // The JSON begins with a byte order mark, which has to be skipped for it to parse.
        using var root = new TempAssetRoot()
            .With("Language/LanguageData.json", "\uFEFF{ \"Text\": \"Hallo\", \"Count\": 3 }")
            .With("AudioClips/ball_7.ogg", "OggS");
        var stage = root.CreateStage();

        var row = stage.Assets.LoadJson<Row>("Language/LanguageData");

        Assert.Equal(new Row("Hallo", 3), row);
        // Same instance, not just equal text: the second load comes from a cache, and a backslash
        // path leads to the same entry.
        Assert.Same(stage.Assets.LoadText("Language/LanguageData.json"), stage.Assets.LoadText("Language\\LanguageData.json"));
        Assert.Equal("ball_7", stage.Assets.LoadAudioClip("AudioClips/ball_7")?.Name);
        Assert.True(stage.Assets.Exists("AudioClips/ball_7"));
        Assert.False(stage.Assets.Exists("AudioClips/ball_8"));
    }
}
