using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Bench;

/// <summary>
/// One headless frame (updates, routines, tweens, layout, draw list) over about 500
/// widgets built from the gallery's row template. Goal: at most 0.3 ms and no managed
/// allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    /// <summary>Rows of six widgets each: row image + button, rank, icon, name and score.</summary>
    public const int Rows = 84;

    private HeadlessHost host = null!;

    /// <summary>Static: nothing moves. Animated: a tween scrolls the whole list, so every node's layout is recomputed each frame.</summary>
    [Params(false, true)]
    public bool Animated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Log.Sink = (_, _) => { };
        host = new HeadlessHost(assetRoot: AssetRootLocator.Find());
        var stage = host.Stage;
        var list = stage.Root.AddChild(new Node("List") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        list.AddComponent<RectMask>();
        var content = list.AddChild(new Node("Content") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, Rows * 100) });
        for (var i = 0; i < Rows; i++)
        {
            var row = stage.Assets.Instantiate("GalleryRow", content) ?? throw new InvalidOperationException("UI/GalleryRow.yaml is missing: set TAMSEL_ASSETS");
            row.AnchoredPosition = new Vector2(0, -i * 100);
            row.AddComponent<Button>().OnClick.AddListener(() => { });
            row.Find("Name")!.GetComponent<Label>()!.Text = "Player " + i.ToString(CultureInfo.InvariantCulture);
        }
        if (Animated)
            content.AnchorMoveYTo(Rows * 100 - 1920, 30f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // Warm every cache (atlas, text layouts, buffers) so the measured frames are steady.
        host.RunFrames(120);
        var widgets = 0;
        var all = new List<Component>();
        stage.Root.GetComponentsInChildren(all);
        foreach (var c in all) if (c is Graphic or Selectable) widgets++;
        Console.Error.WriteLine($"headless frame bench: {widgets} widgets, {stage.DrawList.CommandCount} draw commands, {stage.DrawList.VertexCount} vertices");
    }

    [Benchmark]
    public void Frame() => host.RunFrames(1);
}
