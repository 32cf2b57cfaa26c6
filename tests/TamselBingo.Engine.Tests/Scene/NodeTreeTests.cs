/*
 * Checks how a tree of nodes behaves when it is cloned, re-parented, switched on and off, and
 * destroyed. The tests build nodes under a headless stage's root, act on them, and read the result
 * back without running a frame, so the tree operations under test must take effect at once. A
 * private probe component records its lifecycle callbacks in order and holds a node reference,
 * which lets the clone tests see both callback timing and reference remapping.
 */
using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class NodeTreeTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; private set; } = [];
        public Node? Target { get; set; }

        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");

        /// <summary>
        /// The copy gets a fresh list, so its callbacks are not written into the source's. The
        /// expected "awake" on a clone also shows that this runs before Awake; run afterwards, it
        /// would wipe that entry. Map returns the copied node for a target inside the cloned
        /// subtree and the same node for one outside it.
        /// </summary>
        protected internal override void CopyTo(Component copy, CloneMap map)
        {
            var c = (Probe)copy;
            c.Calls = [];
            c.Target = map.Map(Target);
        }
    }

    [Fact]
    public void CloneCopiesTheSubtreeAndPointsInnerReferencesAtTheCopies()
    {
        var stage = TestStage.Create();
        var outside = stage.Root.AddChild(new Node("Outside"));
        var card = new Node("Card") { SizeDelta = new Vector2(300, 400), AnchoredPosition = new Vector2(5, 6), LocalRotation = 15 };
        card.SetParent(stage.Root);
        var face = card.AddChild(new Node("Face"));
        var image = face.AddComponent<Image>();
        image.Color = new Color(1, 0, 0);
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var hidden = card.AddChild(new Node("Hidden"));
        hidden.SetActive(false);
        var inner = card.AddComponent(new Probe { Target = face });
        // The two probes cover both mapping cases: one points at a node inside the card, this one
        // at a sibling outside it.
        face.AddComponent(new Probe { Target = outside });

        var copy = card.Clone(stage.Root);

        Assert.NotSame(card, copy);
        Assert.Equal(card.SizeDelta, copy.SizeDelta);
        Assert.Equal(card.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(15, copy.LocalRotation);
        var copyFace = copy.Find("Face")!;
        var copyImage = copyFace.GetComponent<Image>()!;
        Assert.NotSame(image, copyImage);
        Assert.Equal(new Color(1, 0, 0), copyImage.Color);
        Assert.Same(copyImage, copy.GetComponent<Button>()!.TargetGraphic);
        // Listeners are not carried over, so a click on the copy cannot run the source's handler.
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.Same(copyFace, copy.GetComponent<Probe>()!.Target);
        Assert.Same(outside, copyFace.GetComponent<Probe>()!.Target);
        Assert.Equal(["awake", "enable"], copy.GetComponent<Probe>()!.Calls);
        // Cloning must not replay callbacks on the source or move its components to the copy.
        Assert.Equal(["awake", "enable"], inner.Calls);
        Assert.Same(card, inner.Node);
    }

    [Fact]
    public void CloneWithoutParentStaysDisabledUntilItJoinsTheStage()
    {
        var stage = TestStage.Create();
        var template = new Node("Template");
        template.AddComponent(new Probe());

        var copy = template.Clone();
        var probe = copy.GetComponent<Probe>()!;
        // Awake runs even off the stage, but enabling waits until the node has an active place
        // under the stage's root.
        Assert.Equal(["awake"], probe.Calls);

        copy.SetParent(stage.Root);
        Assert.Equal(["awake", "enable"], probe.Calls);
    }

    [Fact]
    public void ClonedToggleGroupKeepsItsOwnToggles()
    {
        var stage = TestStage.Create();
        var tabs = stage.Root.AddChild(new Node("Tabs"));
        var group = tabs.AddComponent<ToggleGroup>();
        var a = tabs.AddChild(new Node("A")).AddComponent<Toggle>();
        var b = tabs.AddChild(new Node("B")).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;

        var copy = tabs.Clone(stage.Root);
        var copyB = copy.Find("B")!.GetComponent<Toggle>()!;
        // Had the copied toggles joined the source group, this would switch off the original A and
        // raise that group's count from 2 to 4.
        copyB.IsOn = true;

        Assert.True(a.IsOn);
        Assert.False(copy.Find("A")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(2, group.Toggles.Count);
        Assert.Same(copy.GetComponent<ToggleGroup>(), copyB.Group);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefusedWithALogLine()
    {
        var stage = TestStage.Create();
        var panel = stage.Root.AddChild(new Node("Panel"));
        var child = panel.AddChild(new Node("Child"));
        using var log = Log.Capture();

        // The refusal is a logged error, not an exception, and both parent links must stay as they
        // were.
        panel.SetParent(child);

        Assert.Same(stage.Root, panel.Parent);
        Assert.Same(panel, child.Parent);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void ActivationReachesComponentsInTreeOrderAndDestroyEndsThem()
    {
        var stage = TestStage.Create();
        var panel = stage.Root.AddChild(new Node("Panel"));
        var p = panel.AddComponent(new Probe());
        var c = panel.AddChild(new Node("Child")).AddComponent(new Probe());

        panel.SetActive(false);
        panel.SetActive(true);
        panel.Destroy();

        // Adding gives awake and enable, the two SetActive calls give disable and enable with no
        // second awake, and destroying an enabled component disables it first.
        Assert.Equal(["awake", "enable", "disable", "enable", "disable", "destroy"], p.Calls);
        Assert.Equal(["awake", "enable", "disable", "enable", "disable", "destroy"], c.Calls);
        Assert.Equal(0, stage.Root.ChildCount);
    }
}
