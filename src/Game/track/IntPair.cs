namespace Trilane;

/// <summary>An integer pair (x, y); in the level table an inclusive range of entries.</summary>
public readonly record struct IntPair(int x, int y)
{
    public bool Contains(int value) => x <= value && value <= y;
    public override string ToString() => $"({x}, {y})";
}
