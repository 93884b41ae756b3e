namespace Trilane;

/// <summary>Opens a web page in the user's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
