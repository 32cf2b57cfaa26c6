/*
 * Checks the draw list that a stage builds on each step: vertex colours, merged commands, clips,
 * text transforms, and the backdrop and covers kept for window bars. A test lays out boxes, steps
 * the stage, and then reads the list's vertices and commands, which follow the paint order of the
 * tree. Sprites carry bare texture numbers, so a test can tell from a command which image it came
 * from. The last test measures that a settled scene steps without allocating.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class DrawListBuilderTests
{
    /// <summary>
    /// Makes a sprite that uses its whole texture. The texture number is what tests look for in the
    /// commands.
    /// </summary>
    internal static Sprite SpriteOn(int texture, float w = 64, float h = 64, Vector4 border = default) => new()
    {
        Name = $"s{texture}", Texture = new TextureHandle(texture), UvMin = Vector2.Zero, UvMax = Vector2.One,
        NativeSize = new Vector2(w, h), Border = border,
    };

    [Theory]
    // parent group alpha, child group alpha, child ignores parents, image alpha -> vertex alpha
    [InlineData(1f, 1f, false, 1f, 1f)]
    [InlineData(0.5f, 1f, false, 0.8f, 0.4f)]
    [InlineData(0.5f, 0.5f, false, 0.8f, 0.2f)]
    [InlineData(0.25f, 0.5f, true, 1f, 0.5f)]
    public void CanvasGroupAlphaReachesTheVertices(float outer, float inner, bool ignoreParents, float imageAlpha, float want)
    {
        // Alphas multiply down the tree: 0.5 times 0.5 times 0.8 gives 0.2. When the inner group
        // ignores its parents, the outer 0.25 drops out and 0.5 remains.
        var stage = TestStage.Create();
        var panel = stage.Box("Panel", Vector2.Zero, new Vector2(500, 500));
        panel.AddComponent<CanvasGroup>().Alpha = outer;
        var row = stage.Box("Row", Vector2.Zero, new Vector2(400, 100), parent: panel);
        var group = row.AddComponent<CanvasGroup>();
        group.Alpha = inner;
        group.IgnoreParentGroups = ignoreParents;
        var icon = stage.Box("Icon", Vector2.Zero, new Vector2(50, 50), parent: row);
        icon.AddComponent<Image>().Color = new Color(1, 0.5f, 0, imageAlpha);

        stage.Step(PointerScript.Frame);

        var vertices = stage.DrawList.Vertices;
        // The icon is the one graphic here, and a plain image is one quad of two triangles, so 6
        // vertices.
        Assert.Equal(6, vertices.Length);
        foreach (var v in vertices)
        {
            Assert.Equal(want, v.Color.A, 4);
            // Green stays at 0.5 whatever the alpha, so the colour isn't multiplied by it in the
            // vertices.
            Assert.Equal(0.5f, v.Color.G, 4);
        }
    }

    [Theory]
    // what the cover is -> whether the screen painted before it is still drawn
    [InlineData("opaque full canvas", false)]
    [InlineData("not marked opaque", true)]
    [InlineData("translucent", true)]
    [InlineData("in a faded group", true)]
    [InlineData("smaller than the canvas", true)]
    [InlineData("inside a clip", true)]
    [InlineData("partly filled", true)]
    public void AnOpaqueCoverHidesOnlyWhenItReallyCoversTheCanvas(string cover, bool beneathDrawn)
    {
        // Each case but the first breaks a single condition for hiding what lies beneath, so a
        // failing row names the condition that was missed. Texture 7 marks the screen beneath and
        // texture 9 the popup on top, which has to be drawn in every case.
        var stage = TestStage.Create();
        var beneath = stage.Box("Lobby", Vector2.Zero, new Vector2(300, 300));
        beneath.AddComponent<Image>().Sprite = SpriteOn(7);
        var layer = stage.Box("Layer", Vector2.Zero, new Vector2(Stage.CanvasWidth, Stage.CanvasHeight));
        if (cover == "inside a clip") layer.AddComponent<RectMask>();
        if (cover == "in a faded group") layer.AddComponent<CanvasGroup>().Alpha = 0.9f;
        // A width of 1000 leaves a strip of the 1080-unit canvas uncovered, where the lobby would
        // still show.
        var size = cover == "smaller than the canvas" ? new Vector2(1000, 1920) : new Vector2(Stage.CanvasWidth, Stage.CanvasHeight);
        var backdrop = stage.Box("Backdrop", Vector2.Zero, size, parent: layer).AddComponent<Image>();
        backdrop.Opaque = cover != "not marked opaque";
        if (cover == "translucent") backdrop.Color = new Color(0, 0, 0, 0.85f);
        if (cover == "partly filled") { backdrop.Type = ImageType.Filled; backdrop.FillAmount = 0.5f; }
        stage.Box("Popup", Vector2.Zero, new Vector2(200, 200), parent: layer).AddComponent<Image>().Sprite = SpriteOn(9);

        stage.Step(PointerScript.Frame);

        // The commands are a span, which LINQ can't query, so they are copied to an array first.
        // Clip commands are filtered out.
        var textures = stage.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Triangles).Select(c => c.Texture.Id).ToList();
        Assert.Equal(beneathDrawn, textures.Contains(7));
        Assert.Contains(9, textures);
        // Only a real cover is the frame's backdrop, which a wide window spreads under its bars.
        Assert.Equal(beneathDrawn ? 0 : 6, stage.DrawList.BackdropVertexCount);
    }

    [Fact]
    public void WhatDimsTheWholeCanvasOverTheBackdropIsKeptForTheBars()
    {
        var stage = TestStage.Create();
        var canvas = new Vector2(Stage.CanvasWidth, Stage.CanvasHeight);
        // Siblings paint in the order they are added, so the backdrop comes first and the dimming
        // rectangle after it. The card and the panel are smaller than the canvas and must not
        // count as covers.
        stage.Box("Backdrop", Vector2.Zero, canvas).AddComponent<Image>().Opaque = true;
        stage.Box("Card", Vector2.Zero, new Vector2(300, 300)).AddComponent<Image>().Sprite = SpriteOn(7);
        stage.Box("Dim", Vector2.Zero, canvas).AddComponent<ColorRect>().Color = new Color(0, 0, 0, 0.5f);
        var clipped = stage.Box("Clipped", Vector2.Zero, new Vector2(400, 400));
        clipped.AddComponent<RectMask>();
        // This rectangle has the canvas's full size, but its parent clips it to 400 by 400, so it
        // doesn't dim the whole canvas.
        stage.Box("Inner", Vector2.Zero, canvas, parent: clipped).AddComponent<ColorRect>().Color = new Color(0, 0, 0, 0.5f);
        stage.Box("Panel", Vector2.Zero, new Vector2(900, 900)).AddComponent<Image>().Sprite = SpriteOn(9);

        stage.Step(PointerScript.Frame);

        var cover = Assert.Single(stage.DrawList.Covers.ToArray());
        Assert.Equal(6, cover.VertexCount);
        // A cover refers to its quad by a start index into the list's shared vertices, so its
        // colour is looked up there.
        Assert.Equal(0.5f, stage.DrawList.Vertices[cover.VertexStart].Color.A, 3);
    }

    [Fact]
    public void TransparentGroupDrawsNothingBelowIt()
    {
        var stage = TestStage.Create();
        var panel = stage.Box("Panel", Vector2.Zero, new Vector2(500, 500));
        panel.AddComponent<Image>();
        // The group sits on the same node as an image, so zero alpha must drop that image as well
        // as the child's.
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        stage.Box("Child", Vector2.Zero, new Vector2(50, 50), parent: panel).AddComponent<Image>();

        stage.Step(PointerScript.Frame);

        Assert.Equal(0, stage.DrawList.CommandCount);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 1)]
    [InlineData(new[] { 1, 2, 1 }, 3)]
    [InlineData(new[] { 1, 1, 2, 2 }, 2)]
    [InlineData(new[] { 0, 0, 3 }, 2)]
    public void QuadsOfOneTextureRunMergeIntoOneCommand(int[] textures, int wantCommands)
    {
        // Only neighbours in paint order merge. Textures 1, 2, 1 need three commands, since
        // joining the two outer quads would move one of them past the middle one. A 0 stands for
        // an image without a sprite; two of those in a row share a command, so 0, 0, 3 gives two.
        var stage = TestStage.Create();
        for (var i = 0; i < textures.Length; i++)
        {
            var image = stage.Box($"I{i}", new Vector2(i * 60, 0), new Vector2(50, 50)).AddComponent<Image>();
            image.Sprite = textures[i] == 0 ? null : SpriteOn(textures[i]);
        }

        stage.Step(PointerScript.Frame);

        var commands = stage.DrawList.Commands;
        Assert.Equal(wantCommands, commands.Length);
        var total = 0;
        foreach (var c in commands)
        {
            Assert.Equal(DrawKind.Triangles, c.Kind);
            total += c.VertexCount;
        }
        // The vertex total shows that merging lost no quad: 6 for every image, however many
        // commands there are.
        Assert.Equal(6 * textures.Length, total);
    }

    [Fact]
    public void MaskPushesItsCanvasRectAndPopsAfterItsSubtree()
    {
        var stage = TestStage.Create();
        var window = stage.Box("Window", new Vector2(100, 0), new Vector2(200, 300));
        window.AddComponent<RectMask>();
        stage.Box("Inside", Vector2.Zero, new Vector2(400, 40), parent: window).AddComponent<Image>();
        stage.Box("After", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        // The scale is set to 2 to show that the clip below stays in canvas units.
        stage.CanvasScale = 2f;

        stage.Step(PointerScript.Frame);

        var commands = stage.DrawList.Commands;
        Assert.Equal([DrawKind.PushClip, DrawKind.Triangles, DrawKind.PopClip, DrawKind.Triangles], Kinds(commands));
        // A window 200 by 300 around (100, 0) starts at x = 0 and y = -150. The order of kinds
        // above shows that the image after the window is outside the clip.
        Assert.Equal(new Rect(0, -150, 200, 300), commands[0].Clip);
    }

    [Fact]
    public void TextTransformMapsBitmapPixelsIntoTheTextBox()
    {
        var stage = TestStage.Create();
        var node = stage.Box("Title", new Vector2(100, 50), new Vector2(300, 100));
        var label = node.AddComponent<Label>();
        label.Text = "BINGO";
        label.FontSize = 40;
        label.Alignment = TextAlign.UpperLeft;

        stage.Step(PointerScript.Frame);

        var text = Assert.Single(stage.DrawList.Commands.ToArray());
        Assert.Equal(DrawKind.Text, text.Kind);
        var layout = text.TextLayout!;
        // The transform takes bitmap pixels, counted from the top left, to canvas units. The box
        // is 300 by 100 around (100, 50), so its top left corner is (-50, 100).
        var topLeft = Vector2.Transform(Vector2.Zero, text.Transform);
        var bottomRight = Vector2.Transform(new Vector2(layout.BitmapWidth, layout.BitmapHeight), text.Transform);
        Assert.Equal(new Vector2(-50, 100), topLeft);
        Assert.Equal(-50 + layout.Width, bottomRight.X, 3);
        // Rows run down the bitmap while canvas y points up, so the lower edge is the top minus
        // the layout height. Comparing with the layout's size, not the bitmap's, also checks the
        // scale between the two.
        Assert.Equal(100 - layout.Height, bottomRight.Y, 3);
    }

    [Fact]
    public void PressedButtonDrawsItsSubtreeSmallerAboutItsCentre()
    {
        var stage = TestStage.Create();
        var node = stage.Box("Play", new Vector2(100, 100), new Vector2(200, 100));
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        stage.Box("Icon", new Vector2(50, 0), new Vector2(20, 20), parent: node).AddComponent<Image>();

        stage.Down(new Vector2(100, 100));
        // The button shrinks over several frames, so 10 more are run while the pointer stays down.
        stage.RunFrames(10);

        var v = stage.DrawList.Vertices;
        // The button's quad comes first and the icon's second, 6 vertices each. At a pressed scale
        // of 0.95 the half size of 100 by 50 becomes 95 by 47.5, so x runs from 5 to 195 and y
        // from 52.5 to 147.5.
        var (min, max) = Bounds(v[..6]);
        Assert.Equal(new Vector2(5, 52.5f), min);
        Assert.Equal(new Vector2(195, 147.5f), max);
        var (iconMin, _) = Bounds(v[6..12]);
        // The icon's lower left corner lies (40, -10) from the button's centre. It shrinks about
        // that centre and not its own, ending at (138, 90.5).
        Assert.Equal(new Vector2(100 + 40 * 0.95f, 100 - 10 * 0.95f), iconMin);
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        // The scene mixes groups, sliced and filled images, a mask, scrolling, row layouts,
        // outlined text, buttons and a focused text field, so an allocation in any of these paths
        // shows up in the count.
        var stage = TestStage.Create();
        var panel = stage.Box("Panel", Vector2.Zero, new Vector2(800, 1200));
        panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
        panel.AddComponent<Image>().Sprite = SpriteOn(1, border: new Vector4(10, 10, 10, 10));
        panel.GetComponent<Image>()!.Type = ImageType.Sliced;
        var list = stage.Box("List", Vector2.Zero, new Vector2(600, 600), parent: panel);
        list.AddComponent<RectMask>();
        list.AddComponent<Image>();
        var content = stage.Box("Content", Vector2.Zero, new Vector2(600, 2000), parent: list);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = content;
        for (var i = 0; i < 20; i++)
        {
            var row = stage.Box($"Row{i}", new Vector2(0, 900 - i * 100), new Vector2(600, 90), parent: content);
            row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
            var icon = stage.Box("Icon", Vector2.Zero, new Vector2(80, 80), parent: row).AddComponent<Image>();
            icon.Sprite = SpriteOn(1);
            icon.Type = ImageType.Filled;
            icon.FillMethod = FillMethod.Radial360;
            icon.FillAmount = 0.3f;
            var label = stage.Box("Name", Vector2.Zero, new Vector2(300, 80), parent: row).AddComponent<Label>();
            label.Text = $"Player {i}";
            label.OutlineWidth = 2;
            var button = stage.Box("Go", Vector2.Zero, new Vector2(120, 80), parent: row);
            button.AddComponent<ColorRect>();
            button.AddComponent<Button>().OnClick.AddListener(() => { });
        }
        var field = stage.Box("Field", new Vector2(0, -700), new Vector2(500, 80), parent: panel);
        field.AddComponent<Image>();
        var fieldText = stage.Box("Text", Vector2.Zero, new Vector2(480, 70), parent: field).AddComponent<Label>();
        fieldText.Text = "";
        var input = field.AddComponent<InputField>();
        // The tap focuses the field and the typed text is taken in during the next step; the
        // pointer then moves to the middle of the list.
        stage.Tap(field.CanvasCenter);
        stage.Pointer().Type("abc");
        stage.MoveTo(new Vector2(0, 0));
        // These frames are the warm-up: first-time work and running transitions should be over
        // before the count starts.
        stage.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) stage.Step(PointerScript.Frame);
        // The difference is taken before the assertions, whose own allocations would otherwise be
        // counted. The counter covers this thread alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(input.IsFocused);
        // Focus and a command count above 20 prove that the measured frames did real work, so the
        // zero isn't that of an empty scene.
        Assert.True(stage.DrawList.CommandCount > 20);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Copies the kinds into an array, so that the whole sequence can be compared in one assertion.
    /// </summary>
    private static DrawKind[] Kinds(ReadOnlySpan<DrawCommand> commands)
    {
        var kinds = new DrawKind[commands.Length];
        for (var i = 0; i < kinds.Length; i++) kinds[i] = commands[i].Kind;
        return kinds;
    }

    /// <summary>
    /// Finds the smallest box around the vertices. The start values are the opposite extremes, so
    /// the first vertex replaces both; an empty span would give those extremes back.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<DrawVertex> vertices)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return (Round(min), Round(max));
    }

    /// <summary>
    /// Rounds to three decimals so that exact vector comparisons aren't upset by small float
    /// errors.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
