using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class ToggleTests
{
    private static (Stage, ToggleGroup, Toggle[], List<string>) Tabs(bool allowSwitchOff)
    {
        var stage = TestStage.Create();
        var row = stage.Box("Tabs", Vector2.Zero, new Vector2(600, 100));
        var group = row.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var node = stage.Box($"Tab{i}", new Vector2(-200 + i * 200, 0), new Vector2(180, 100), parent: row);
            node.AddComponent<Image>();
            var check = stage.Box("Check", Vector2.Zero, new Vector2(40, 40), parent: node).AddComponent<Image>();
            var t = node.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            var name = $"{i}";
            t.OnValueChanged.AddListener(on => log.Add(name + (on ? "+" : "-")));
            toggles[i] = t;
        }
        toggles[0].SetIsOnWithoutNotify(true);
        stage.Step(PointerScript.Frame);
        return (stage, group, toggles, log);
    }

    [Fact]
    public void TappingATabTurnsTheOthersOffAndShowsOnlyItsCheck()
    {
        var (stage, group, t, log) = Tabs(allowSwitchOff: false);

        stage.Tap(t[2].Node.CanvasCenter);

        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        Assert.Equal(["0-", "2+"], log);
        Assert.Same(t[2], group.ActiveToggle());
        Assert.Equal([false, false, true], t.Select(x => x.Graphic!.Enabled));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TappingTheOnTabAgainKeepsItOnUnlessSwitchingOffIsAllowed(bool allowSwitchOff, bool stillOn)
    {
        var (stage, _, t, log) = Tabs(allowSwitchOff);

        stage.Tap(t[0].Node.CanvasCenter);

        Assert.Equal(stillOn, t[0].IsOn);
        Assert.Equal(stillOn ? [] : ["0-"], log);
    }

    [Fact]
    public void SetWithoutNotifyStillKeepsTheGroupExclusive()
    {
        var (_, _, t, log) = Tabs(allowSwitchOff: false);

        t[1].SetIsOnWithoutNotify(true);

        Assert.Equal([false, true, false], t.Select(x => x.IsOn));
        Assert.Empty(log);
    }
}
