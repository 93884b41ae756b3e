using Trilane.Platform;

namespace Trilane;

/// <summary>Lets a UI animator's tint fade a whole group through its alpha: text, outline and shadow together.</summary>
internal sealed class GroupAlpha : Component, IAnimColor
{
    public CanvasGroup? Group;

    public Color Color
    {
        get => Color.White.WithAlpha(Group?.Alpha ?? 1f);
        set { if (Group is not null) Group.Alpha = value.A; }
    }
}
