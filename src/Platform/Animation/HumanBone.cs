namespace Trilane.Platform;

/// <summary>The eleven bones of the runner's skeleton. The values index per-bone arrays.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    UpperArmL,
    LowerArmL,
    UpperArmR,
    LowerArmR,
    UpperLegL,
    LowerLegL,
    UpperLegR,
    LowerLegR,
}

/// <summary>Names and parents of the humanoid bones.</summary>
public static class HumanBones
{
    public const int Count = 11;

    private static readonly string[] s_names =
    [
        "Hips", "Spine", "Head",
        "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    ];

    // Parents come before children, so walking the enum in order visits parents first.
    private static readonly int[] s_parents = [-1, 0, 1, 1, 3, 1, 5, 0, 7, 0, 9];

    /// <summary>The object name of the bone, like "UpperArm.L".</summary>
    public static string NameOf(HumanBone bone) => s_names[(int)bone];

    /// <summary>The parent bone, or null for the hips (whose parent is the character object).</summary>
    public static HumanBone? ParentOf(HumanBone bone) => s_parents[(int)bone] < 0 ? null : (HumanBone)s_parents[(int)bone];

    public static bool TryParse(string name, out HumanBone bone)
    {
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) { bone = (HumanBone)i; return true; }
        bone = default;
        return false;
    }
}
