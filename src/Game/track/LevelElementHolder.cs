/*
 * Keeps a matrix row in two forms: seven nullable slots, and the compact list that level
 * generation walks. LevelMatrixManager.GetPrefabsList calls RebuildEntries on its holders, then
 * ClearIndices, and only then draws pieces. That order matters because ClearIndices reaches just
 * what the last rebuild put in the list.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>One row of the designers' matrix: up to seven entries, one level.</summary>
[Serializable]
public sealed class LevelElementHolder
{
    public ILevelGeneratorEntry? element0, element1, element2, element3, element4, element5, element6;
    public List<ILevelGeneratorEntry> entries = new();

    public LevelElementHolder() { }
    public LevelElementHolder(params ILevelGeneratorEntry?[] elements)
    {
        // Elements past the seventh are ignored and missing ones stay null; the list stays empty
        // until RebuildEntries runs.
        for (int i = 0; i < elements.Length && i < 7; i++) SetElement(i, elements[i]);
    }

    public ILevelGeneratorEntry? GetElement(int i) => i switch
    {
        0 => element0, 1 => element1, 2 => element2, 3 => element3, 4 => element4, 5 => element5, 6 => element6, _ => null,
    };

    private void SetElement(int i, ILevelGeneratorEntry? e)
    {
        switch (i)
        {
            case 0: element0 = e; break; case 1: element1 = e; break; case 2: element2 = e; break;
            case 3: element3 = e; break; case 4: element4 = e; break; case 5: element5 = e; break;
            case 6: element6 = e; break;
        }
    }

    public void RebuildEntries()
    {
        // Null slots are dropped, so later entries move up: with only element0 and element2 set,
        // element2 becomes entry 1 and its piece goes to slot 1 of the generated level.
        entries.Clear();
        for (int i = 0; i < 7; i++) if (GetElement(i) is { } e) entries.Add(e);
    }

    public Color GetColor0() => element0?.GetColor() ?? Color.Gray;
    public Color GetColor1() => element1?.GetColor() ?? Color.Gray;
    public Color GetColor2() => element2?.GetColor() ?? Color.Gray;
    public Color GetColor3() => element3?.GetColor() ?? Color.Gray;
    public Color GetColor4() => element4?.GetColor() ?? Color.Gray;
    public Color GetColor5() => element5?.GetColor() ?? Color.Gray;
    public Color GetColor6() => element6?.GetColor() ?? Color.Gray;

    public void ClearIndices()
    {
        foreach (var e in entries) e.ClearIndex();
    }
}
