using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Shows another text's value, for a line that appears on two screens.</summary>
internal sealed class TextMirror : Behaviour
{
    public Text? Source;

    protected override void LateUpdate()
    {
        if (Source is not null && GetComponent<Text>() is { } t) t.Value = Source.Value;
    }
}
