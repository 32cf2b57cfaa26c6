using System.Runtime;

namespace TamselBingo.Desktop.Platform;

/// <summary>
/// The runtime's multi-core JIT: each start records which methods it compiled into a small
/// file in the data folder, and the next start compiles those on a spare core before the
/// main thread reaches them, so a returning player's first frame comes sooner.
/// </summary>
public static class StartupJit
{
    public const string GameProfile = "startup-game.jitprofile";
    public const string GalleryProfile = "startup-gallery.jitprofile";

    /// <summary>Starts recording (and replaying what the last start recorded); a folder that cannot be written only costs the speed-up.</summary>
    public static void Start(string dataDirectory, bool gallery)
    {
        if (string.IsNullOrEmpty(dataDirectory) || !Directory.Exists(dataDirectory)) return;
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(gallery ? GalleryProfile : GameProfile);
    }
}
