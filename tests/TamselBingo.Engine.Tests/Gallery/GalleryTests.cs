/*
 * Runs the gallery application in a headless host and checks it through node paths, as a player
 * would meet it. Each test builds its own application and host, then runs a few frames before
 * looking up nodes. Clicks, drags and keys go in through the host, and the results are read back
 * from components on the stage or from the application's click count.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Gallery;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests.Gallery;

public class GalleryTests
{
    [Fact]
    public void TheGalleryBuildsFromItsTemplatesWithoutASingleComplaint()
    {
        using var log = Log.Capture();
        var app = new GalleryApplication();
        var host = new HeadlessHost(app);
        host.RunFrames(5);

        // Comparing the message texts, not a count, makes a failure print the complaints
        // themselves.
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text));
        Assert.NotNull(app.Root);
        Assert.Equal(GalleryApplication.RowCount, host.Stage.Root.Find("Gallery/Leaders/Scroll/Content")!.ChildCount);
        foreach (var code in new[] { "en", "ja", "ko", "hi", "ru", "pt", "de", "fr", "zh", "id" })
            Assert.False(string.IsNullOrWhiteSpace(host.Stage.Root.Find($"Gallery/Languages/{code}/Text")?.GetComponent<Label>()?.Text), code);
        Assert.True(host.Stage.DrawList.CommandCount > 0);
    }

    [Fact]
    public void PlayOpensThePopupWhichAnimatesInAndCloseAnimatesItAway()
    {
        var app = new GalleryApplication();
        var host = new HeadlessHost(app);
        host.RunFrames(2);
        var popup = host.Stage.Root.Find("Gallery/Popup")!;
        var group = popup.GetComponent<CanvasGroup>()!;
        Assert.False(popup.ActiveSelf);

        // Click reports true here although the click count stays at 0, so its result doesn't prove
        // that a button reacted.
        Assert.True(host.Click("Gallery/Buttons/Row/Locked"));
        Assert.Equal(0, app.Clicks);
        Assert.False(popup.ActiveSelf);

        Assert.True(host.Click("Gallery/Buttons/Row/Play"));
        // The popup fades in over several frames, so the alpha is polled for at most 60 frames.
        Assert.True(host.RunUntil(() => group.Alpha >= 1f, 60));
        Assert.Equal(1, app.Clicks);

        Assert.True(host.Click("Gallery/Popup/Window/Close"));
        Assert.True(host.RunUntil(() => !popup.ActiveSelf, 60));
    }

    [Fact]
    public void TheListFollowsADragAndTheNameFieldTakesTypedKeys()
    {
        var host = new HeadlessHost(new GalleryApplication());
        host.RunFrames(2);
        var content = host.Stage.Root.Find("Gallery/Leaders/Scroll/Content")!;
        var start = content.AnchoredPosition.Y;
        var from = HeadlessHost.CanvasCenterOf(host.Stage.Root.Find("Gallery/Leaders/Scroll")!);

        host.Drag(from, from + new Vector2(0, 300), frames: 10);

        // The drag covers 300 units; the range accepts half to one and a half times that, leaving
        // room for scroll behaviour.
        Assert.InRange(content.AnchoredPosition.Y - start, 150f, 450f);

        var field = host.Stage.Root.Find("Gallery/Choices/Name")!.GetComponent<InputField>()!;
        Assert.True(host.Click("Gallery/Choices/Name"));
        host.Type("Anaa");
        host.Press(EditKey.Backspace);
        host.Type(" B");

        // "Anaa" loses its last letter to Backspace, giving "Ana", and " B" is then appended at
        // the caret.
        Assert.Equal("Ana B", field.Text);
    }
}
