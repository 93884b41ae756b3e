namespace Trilane;

/// <summary>The skin catalogue.</summary>
internal static class SkinContent
{
    public const int Count = 24;
}
