using TamselBingo.Core;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Tests.Core;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

/// <summary>
/// Wherever the bot goes, in Pack B from the welcome cash through the tutorial, the guides,
/// the cash-out screens, the giveaways and two games with their rewards, in Pack A through
/// the lobby and the games, no text it could read is drawn below the readable size:
/// measured with the real fonts every few frames, in languages with long words.
/// </summary>
[Collection("World")]
public sealed class ReadableTextTests
{
    // Often enough to catch a popup's text while it rests; each look walks the whole stage.
    private const int FramesBetweenLooks = 6;

    [Theory]
    [InlineData("de", true)]
    [InlineData("ru", true)]
    [InlineData("fr", true)]
    [InlineData("hi", false)]
    public void No_text_the_bot_meets_is_below_the_readable_size(string language, bool packB)
    {
        using var world = new ControllerWorld(() =>
        {
            MainController.Options = new HostOptions { Autoplay = true, Games = 2, PackB = packB, Language = language };
            MainController.ReportLine = _ => { };
        }, text: DrawnText.Fonts.Value);
        var platform = world.Host.Platform!;
        var small = new SortedSet<string>(StringComparer.Ordinal);
        var screens = new HashSet<string>();
        var labels = new List<Label>();
        var before = new Dictionary<Label, float>();
        var frames = 0;
        Assert.True(world.Host.RunUntil(() =>
        {
            if (++frames % FramesBetweenLooks == 0) before = Look(world.Host, labels, before, small, screens);
            return platform.QuitRequested;
        }, 60 * 60 * 20), "the bot never finished: " + string.Join(" | ", world.Logs.TakeLast(10)));

        Assert.Equal(2, MainController.AutoPlay!.GamesPlayed);
        // The walk went past the board: through the round's rewards, and in Pack B the money screens.
        HashSet<string> expected = packB
            ? ["UI_MainMenu", "UI_Game", "UI_GameOver", "UI_GetCash", "UI_NewPlayerActive", "UI_Giveaways"]
            : ["UI_MainMenu", "UI_Game", "UI_GameOver"];
        Assert.Superset(expected, screens);
        Assert.True(small.Count == 0, $"{language}{(packB ? " pack B" : "")}:\n{string.Join("\n", small)}");
    }

    // Records the texts drawn small now; the ones that were small at the same size a look ago rest there.
    private static Dictionary<Label, float> Look(HeadlessHost host, List<Label> labels, Dictionary<Label, float> before, SortedSet<string> small, HashSet<string> screens)
    {
        var now = new Dictionary<Label, float>();
        labels.Clear();
        host.Stage.Root.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            if (!label.Node.ActiveInHierarchy || label.Text.Length == 0 || label.Color.A <= 0f) continue;
            var screen = ScreenOf(label.Node);
            if (screen is not null) screens.Add(screen);
            var size = DrawnText.Size(label);
            // Scaled to nothing is not drawn at all.
            if (size >= TextSizes.MinReadable - 0.01f || size < 1f) continue;
            now[label] = size;
            // A text growing in or shrinking away is passing; one that stays small is what a player reads.
            if (before.TryGetValue(label, out var was) && MathF.Abs(was - size) < 0.01f)
                small.Add($"{screen}/{label.Node.Parent?.Name}/{label.Node.Name} \"{label.Text}\": {size:0.0} units");
        }
        return now;
    }

    // The screen a node belongs to: the child of a layer it hangs under.
    private static string? ScreenOf(Node node)
    {
        for (var n = node; n.Parent is not null; n = n.Parent)
        {
            if (n.Parent.Parent is { Parent: null } || n.Parent.Name.EndsWith("LayerParent", StringComparison.Ordinal)) return n.Name;
        }
        return null;
    }
}
