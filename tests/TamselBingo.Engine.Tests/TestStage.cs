using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests;

/// <summary>A stage on the headless backends.</summary>
internal static class TestStage
{
    public static Stage Create() => new(HeadlessBackends.Create(assetRoot: AssetRootLocator.Find()));
}
