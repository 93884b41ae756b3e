namespace Trilane;

/// <summary>The trail catalogue.</summary>
internal static class TrailContent
{
    public const int Count = 16;
}
