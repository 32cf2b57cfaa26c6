using System.Numerics;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests;

/// <summary>Drives the scripted pointer of a headless stage one frame at a time.</summary>
internal static class PointerScript
{
    public const float Frame = 1f / 60f;

    public static ScriptedInput Pointer(this Stage stage) => (ScriptedInput)stage.Backends.Input;

    public static void MoveTo(this Stage stage, Vector2 p)
    {
        stage.Pointer().PointerPosition = p;
        stage.Step(Frame);
    }

    public static void Down(this Stage stage, Vector2 p)
    {
        stage.Pointer().PointerPosition = p;
        stage.Pointer().PointerDown = true;
        stage.Step(Frame);
    }

    public static void Up(this Stage stage, Vector2 p)
    {
        stage.Pointer().PointerPosition = p;
        stage.Pointer().PointerDown = false;
        stage.Step(Frame);
    }

    public static void Tap(this Stage stage, Vector2 p)
    {
        stage.Down(p);
        stage.Up(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public static void Drag(this Stage stage, Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        stage.Down(from);
        for (var i = 1; i <= steps; i++) stage.Down(Vector2.Lerp(from, to, i / (float)steps));
        if (release) stage.Up(to);
    }

    /// <summary>A child node of the given size at a canvas position, under the root unless a parent is given.</summary>
    public static Node Box(this Stage stage, string name, Vector2 position, Vector2 size, Node? parent = null)
    {
        var node = new Node(name) { SizeDelta = size, AnchoredPosition = position };
        node.SetParent(parent ?? stage.Root);
        return node;
    }
}
