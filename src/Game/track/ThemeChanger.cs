using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder until themes exist: remembers the last theme asked for.</summary>
public sealed class ThemeChanger : Singleton<ThemeChanger>
{
    public ThemeList? lastTheme;
    public void ChangeTheme(ThemeList? newTheme) => lastTheme = newTheme;
}
