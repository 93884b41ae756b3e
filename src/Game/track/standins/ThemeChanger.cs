/*
 * Remembers the last theme requested, null included, and leaves the scene unchanged.
 */
using Trilane.Platform;

namespace Trilane;

// Stand-in until themes land.
public sealed class ThemeChanger : Singleton<ThemeChanger>
{
    public ThemeList? lastTheme;
    public void ChangeTheme(ThemeList? newTheme) => lastTheme = newTheme;
}
