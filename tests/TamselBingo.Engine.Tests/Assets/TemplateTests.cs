/*
 * Covers building node trees from YAML templates: nesting with overrides, references between
 * nodes, inline animators and the handling of faulty files. The tests write templates to a
 * temporary folder, look them up or build them by name through the stage's assets, and read the
 * result from the nodes and the captured log. Faults are expected to end as log lines and not as
 * exceptions, with the sound parts of a node still built. Where the log matters it is captured
 * before Instantiate, since that is where a template's faults are reported.
 */
using System.Numerics;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests.Assets;

public class TemplateTests
{
    /// <summary>
    /// Placed twice by Screen. The first test reads its names, sizes and colours back, so a change
    /// here has to be matched by the asserts there.
    /// </summary>
    private const string Row = """
        name: Row
        rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], sizeDelta: [0, 120] }
        components:
          - Image: { sprite: Ui/panel, type: Sliced, color: "#FFCC00FF" }
        children:
          - name: Title
            rect: { stretch: true, offsetMin: [20, 0], offsetMax: [-20, 0] }
            components:
              - Label: { text: "Hello", fontSize: 40, alignment: MiddleLeft, outline: { color: "#FFFFFFFF", width: 4 } }
          - name: Badge
            active: false
            rect: { anchors: [1, 0.5], size: 48, rotation: 15 }
            components:
              - ColorRect: { color: "#FF000080", raycastTarget: false }
        """;

    /// <summary>
    /// First changes the text of the Title it inherits and adds a child, while Second changes only
    /// its own rect. Comparing the two shows that overrides stay with the instance that made them.
    /// </summary>
    private const string Screen = """
        name: Screen
        rect: { stretch: true }
        components:
          - CanvasGroup: { alpha: 0.5 }
        children:
          - name: List
            children:
              - template: Row
                name: First
                rect: { anchoredPosition: [0, -10] }
                children:
                  - name: Title
                    components: [ { Label: { text: "Changed" } } ]
                  - name: Extra
              - template: Row
                name: Second
                rect: { anchoredPosition: [0, -140], scale: [1.5, 1.5] }
        """;

    [Fact]
    public void ANestedTemplateIsBuiltWithItsOverridesPathsAndProperties()
    {
        using var root = new TempAssetRoot()
            .With("UI/Row.yaml", Row)
            .With("UI/Screen.yaml", Screen)
            .WithSvg("Ui", "panel", 200, 100, "data-slice=\"20 20 20 20\"");
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var screen = stage.Assets.Instantiate("Screen", stage.Root);

        Assert.NotNull(screen);
        // Only problems count: how long the atlas took is an info line on a busy machine.
        Assert.DoesNotContain(log.Lines, line => line.Level != LogLevel.Info);
        Assert.Same(screen, stage.Root.Find("Screen"));
        Assert.Equal(0.5f, screen.GetComponent<CanvasGroup>()!.Alpha);

        var first = stage.Root.Find("Screen/List/First")!;
        var second = stage.Root.Find("Screen/List/Second")!;
        Assert.Equal(new Vector2(0, -10), first.AnchoredPosition);
        Assert.Equal(new Vector2(0, -140), second.AnchoredPosition);
        Assert.Equal(new Vector2(1.5f, 1.5f), second.LocalScale);
        Assert.Equal(Vector2.One, first.LocalScale);
        // Row's size survives, although Second has a rect block of its own: an override replaces
        // just the keys it names.
        Assert.Equal(new Vector2(0, 120), second.SizeDelta);

        var image = second.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.Type);
        // Hex pairs are divided by 255: FF gives 1, CC is 204 and gives 0.8, and 00 gives 0.
        Assert.Equal(new Color(1f, 0.8f, 0f), image.Color);
        Assert.Same(stage.Assets.GetSprite("Ui", "panel"), image.Sprite);

        var title = stage.Root.Find("Screen/List/Second/Title")!;
        var label = title.GetComponent<Label>()!;
        Assert.Equal(("Hello", 40f, TextAlign.MiddleLeft, 4f), (label.Text, label.FontSize, label.Alignment, label.OutlineWidth));
        Assert.Equal(new Vector2(20, 0), title.OffsetMin);
        Assert.Equal(new Vector2(-20, 0), title.OffsetMax);

        var badge = stage.Root.Find("Screen/List/First/Badge")!;
        Assert.False(badge.ActiveSelf);
        // One pair for anchors and one number for size are short forms: 48 fills both axes.
        Assert.Equal((new Vector2(1, 0.5f), new Vector2(48, 48), 15f), (badge.AnchorMin, badge.SizeDelta, badge.LocalRotation));
        Assert.False(badge.GetComponent<ColorRect>()!.RaycastTarget);

        // Each instance is its own tree; overrides change the named child and add new ones.
        Assert.NotSame(first.Find("Title"), second.Find("Title"));
        var changed = first.Find("Title")!.GetComponent<Label>()!;
        // The override names only text, so the size of 40 must still come from Row. The single
        // component below shows that the Label was changed in place and not added again.
        Assert.Equal(("Changed", 40f), (changed.Text, changed.FontSize));
        Assert.Single(first.Find("Title")!.Components);
        // Inherited children come first, in Row's order, and the new one follows.
        Assert.Equal(["Title", "Badge", "Extra"], first.Children.Select(c => c.Name));
        Assert.Equal(["Title", "Badge"], second.Children.Select(c => c.Name));
    }

    /// <summary>
    /// In each row come the YAML, the text expected in the log, whether a node is built, and a
    /// label for the failure message. Only files that cannot be read as a node give no node; the
    /// rest still build A without the faulty part.
    /// </summary>
    public static TheoryData<string, string, bool, string> Faults => new()
    {
        // file content of UI/Broken.yaml, what the log must say, whether a node still comes back
        { "name: A\nrect: { size: [1, 2 }\n", "template could not be read: UI/Broken.yaml line 2", false, "broken YAML" },
        { "- just\n- a list", "template could not be read: UI/Broken.yaml", false, "root is not a node" },
        { "name: A\ncomponents:\n  - Sparkle: { size: 3 }\n  - ColorRect: { color: \"#00FF00FF\" }", "unknown component 'Sparkle' on node 'A'", true, "unknown component" },
        { "name: A\ncomponents:\n  - ColorRect: { colour: \"#00FF00FF\" }", "unknown property 'colour' of ColorRect on node 'A'", true, "unknown property" },
        { "name: A\ncomponents:\n  - Label: { fontSize: big }", "Label.fontSize on node 'A': expected a number, got 'big'", true, "bad value" },
        { "name: A\nrect: { sizeDelta: [1, 2, 3] }", "rect 'sizeDelta' of node 'Broken/A'", true, "bad rect" },
        { "name: A\ncolour: red", "unknown key 'colour' on node 'Broken/A'", true, "unknown node key" },
        { "name: A\nchildren:\n  - template: Broken", "'Broken' refers back to itself", true, "self reference" },
        { "name: A\nchildren:\n  - template: Missing", "template not found: UI/Missing.yaml", true, "missing reference" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyTemplateIsLoggedWithItsPlaceAndNothingIsThrown(string yaml, string expected, bool builds, string what)
    {
        // The file name is fixed because the rows rely on it: several messages quote it, and the
        // self reference works only if the template is called Broken.
        using var root = new TempAssetRoot().With("UI/Broken.yaml", yaml);
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var node = stage.Assets.Instantiate("Broken", stage.Root);

        // Level and text are checked together; faults may be logged as warnings or errors, so both
        // count.
        Assert.True(log.Lines.Any(l => l.Level >= LogLevel.Warning && l.Text.Contains(expected, StringComparison.Ordinal)),
            $"{what}: got [{string.Join(" | ", log.Lines.Select(l => l.Text))}]");
        Assert.Equal(builds, node is not null);
        // The name comes from the file's content, A, not from the template name Broken.
        if (node is not null) Assert.Equal("A", node.Name);
    }

    [Fact]
    public void TheGoodPartsOfAFaultyNodeAreStillApplied()
    {
        using var root = new TempAssetRoot().With("UI/Half.yaml", """
            name: Half
            rect: { sizeDelta: wide, anchoredPosition: [5, 6] }
            components:
              - Label: { text: "Kept", fontSize: huge, bold: true }
            """);
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var node = stage.Assets.Instantiate("Half")!;

        // One error for sizeDelta and one for fontSize; the other keys beside them must still take
        // effect.
        Assert.Equal(2, log.At(LogLevel.Error).Count());
        Assert.Equal(new Vector2(5, 6), node.AnchoredPosition);
        var label = node.GetComponent<Label>()!;
        Assert.Equal(("Kept", true), (label.Text, label.Bold));
    }

    [Fact]
    public void HasTemplateAnswersQuietly()
    {
        using var root = new TempAssetRoot().With("UI/Popups/Tip.yaml", "name: Tip");
        var stage = root.CreateStage();
        using var log = Log.Capture();

        // Names are relative to the UI folder and leave off .yaml. A missing template is a plain
        // no here, with nothing logged.
        Assert.True(stage.Assets.HasTemplate("Popups/Tip"));
        Assert.False(stage.Assets.HasTemplate("Popups/Nope"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WidgetsFindTheNodesTheyReferToAnywhereInTheTemplate()
    {
        // A leading slash starts at the template's root, and a bare name at the node that holds
        // the widget, so both toggles can use Check for different children. Music points at Sound,
        // which comes later in the file, so references can be resolved only once the tree exists.
        using var root = new TempAssetRoot().With("UI/Options.yaml", """
            name: Options
            components:
              - ToggleGroup
            children:
              - name: Music
                components:
                  - Image
                  - Toggle: { group: "/", graphic: Check, isOn: true, targetGraphic: "/Sound" }
                children:
                  - name: Check
                    components: [ Image ]
              - name: Sound
                components:
                  - Image
                  - Toggle: { group: "/", graphic: Check, targetGraphic: Nowhere }
                children:
                  - name: Check
                    components: [ Image ]
            """);
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var options = stage.Assets.Instantiate("Options", stage.Root)!;

        var group = options.GetComponent<ToggleGroup>()!;
        var music = options.Find("Music")!.GetComponent<Toggle>()!;
        var sound = options.Find("Sound")!.GetComponent<Toggle>()!;
        Assert.Equal([music, sound], group.Toggles);
        Assert.Same(options.Find("Music/Check")!.GetComponent<Image>(), music.Graphic);
        Assert.Same(options.Find("Sound")!.GetComponent<Image>(), music.TargetGraphic);
        Assert.True(music.IsOn);
        // Nowhere does not exist; that costs one error, and Sound is still built and in the group.
        Assert.Single(log.At(LogLevel.Error), l => l.Contains("node 'Nowhere' referenced from 'Options/Sound' not found", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInlineAnimatorPlaysItsClipAndFiresItsEvent()
    {
        using var root = new TempAssetRoot().With("UI/Popup.yaml", """
            name: Popup
            components:
              - Animator:
                  controller:
                    parameters:
                      - { name: show, type: Trigger }
                    states:
                      - name: Hidden
                        transitions:
                          - { to: Shown, conditions: [ { parameter: show, mode: If } ] }
                      - { name: Shown, clip: pop }
                    clips:
                      - name: pop
                        curves:
                          - path: Panel
                            property: Scale
                            keys: [ { time: 0, value: 0 }, { time: 0.5, value: 1 } ]
                        events:
                          - { time: 0.5, name: Popped }
            children:
              - name: Panel
            """);
        var host = new HeadlessHost(assetRoot: root.Path);
        var popup = host.Stage.Assets.Instantiate("Popup", host.Stage.Root)!;
        var animator = popup.GetComponent<Animator>()!;
        var popped = 0;
        animator.RegisterEvent("Popped", () => popped++);

        // Frames without the trigger show that the animator waits in Hidden.
        host.RunFrames(2);
        Assert.Equal("Hidden", animator.CurrentStateName);
        animator.SetTrigger("show");
        // Enough frames to run past the clip's end at 0.5 seconds. The event sits on that last key
        // and must fire once, though frames go on after it.
        host.RunFrames(60);

        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.Equal(Vector2.One, popup.Find("Panel")!.LocalScale);
        Assert.Equal(1, popped);
    }

    [Fact]
    public void AnAnimatorControllerWithAWrongKeyIsLoggedAndTheRestOfTheNodeBuilt()
    {
        using var root = new TempAssetRoot().With("UI/Bad.yaml", """
            name: Bad
            components:
              - Animator:
                  speed: 2
                  controller:
                    states:
                      - { name: Idle, clipp: nope }
              - ColorRect
            """);
        var stage = root.CreateStage();
        using var log = Log.Capture();

        var node = stage.Assets.Instantiate("Bad")!;

        // The unknown key clipp is on the seventh line of the YAML, counted from name: Bad, so
        // adding a line above it changes the number. The Animator keeps its speed and the next
        // component is still built.
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Animator.controller on node 'Bad'", StringComparison.Ordinal) && l.Contains("line 7", StringComparison.Ordinal));
        Assert.Equal(2f, node.GetComponent<Animator>()!.Speed);
        Assert.NotNull(node.GetComponent<ColorRect>());
    }
}
