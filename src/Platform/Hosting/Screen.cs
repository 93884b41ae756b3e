using System.Numerics;

namespace Trilane.Platform;

/// <summary>A rectangle in window pixels, origin top-left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>
/// The window and the game view inside it. The game is portrait 9:16: when the window has another
/// shape the view is centred and letterboxed (bars on the long side). Everything (3D and UI) draws
/// inside <see cref="GameView"/>.
/// </summary>
public static class Screen
{
    public const float AspectWidth = 9f, AspectHeight = 16f;

    /// <summary>Window size in pixels.</summary>
    public static Vector2 WindowSize => Engine.HasCurrent ? Engine.Current.Backend.Window.Size : new Vector2(540, 960);
    public static float Width => GameView.Width;
    public static float Height => GameView.Height;
    public static PixelRect GameView => Letterbox(WindowSize);

    /// <summary>The largest 9:16 rectangle centred in a window of this size.</summary>
    public static PixelRect Letterbox(Vector2 window)
    {
        var w = Math.Max(1f, window.X); var h = Math.Max(1f, window.Y);
        var target = AspectWidth / AspectHeight;
        if (w / h > target)
        {
            var vw = MathF.Round(h * target);
            return new PixelRect(MathF.Floor((w - vw) / 2f), 0, vw, h);
        }
        var vh = MathF.Round(w / target);
        return new PixelRect(0, MathF.Floor((h - vh) / 2f), w, vh);
    }
}
