namespace Trilane;

/// <summary>The three lanes by their lane number: the player runs the right lane, the bots the middle and the left.</summary>
public static class Lane
{
    public const int Right = 1, Middle = 2, Left = 3;

    /// <summary>Every lane, in lane-number order.</summary>
    public static readonly int[] All = [Right, Middle, Left];

    /// <summary>Which way a lane lies from the middle one across the track: +1 right, 0 middle, −1 left.</summary>
    public static int Side(int lane) => lane switch { Right => 1, Left => -1, _ => 0 };
}

/// <summary>One value per lane, reached by lane number (<see cref="Lane"/>).</summary>
public sealed class Lanes<T>
{
    public T Right, Middle, Left;

    public Lanes(T right, T middle, T left) { Right = right; Middle = middle; Left = left; }

    /// <summary>A fresh value per lane.</summary>
    public static Lanes<T> Of(Func<T> make) => new(make(), make(), make());

    public ref T this[int lane]
    {
        get
        {
            if (lane == Lane.Right) return ref Right;
            if (lane == Lane.Middle) return ref Middle;
            if (lane == Lane.Left) return ref Left;
            throw new ArgumentOutOfRangeException(nameof(lane), lane, "a lane is 1 (right), 2 (middle) or 3 (left)");
        }
    }
}
