using System.Reflection;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Draws the game's pictures (icons and badges, skin and trail buttons) on worker threads while the preloader
/// shows. They are CPU work from constant content, shared by every engine in the process, so the game scene's
/// build finds them drawn instead of drawing them one by one on the engine thread.
/// </summary>
internal static class PictureWarmUp
{
    private static int s_started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                var art = typeof(GameArt).GetProperties(BindingFlags.Public | BindingFlags.Static)
                    .Where(p => p.PropertyType == typeof(Sprite)).ToArray();
                Parallel.Invoke(
                    () => SkinPictures.Of(0),
                    () => _ = TrailContent.Pictures,
                    () => Parallel.ForEach(art, p => p.GetValue(null)));
            }
            // Nothing is lost: the engine thread draws whatever is missing when it needs it, and reports a failure there.
            catch (Exception) { }
        }, null);
    }
}
