namespace TamselBingo.Engine.Tests.Animation;

/// <summary>Checks that a per-frame step allocates nothing that grows with the frames.</summary>
internal static class Allocations
{
    private const int WarmUpFrames = 100;
    private const int Frames = 1000;

    // One leaked object a frame (24 bytes at least) would come to 24000 bytes over the
    // run; the runtime's own one-off work while it re-compiles hot methods stays a few
    // kilobytes, so half of that separates the two without depending on timing.
    private const long Budget = Frames * 24 / 2;

    public static void AssertNoneGrowWith(Action frame)
    {
        for (var i = 0; i < WarmUpFrames; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < Budget, $"{allocated} bytes allocated over {Frames} frames");
    }
}
