namespace Trilane;

/// <summary>How a user id appears in logs: enough to tell two apart, not enough to track anyone.</summary>
public static class IdMask
{
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 4 ? new string('*', id.Length) : id[..2] + new string('*', id.Length - 4) + id[^2..];
    }
}
