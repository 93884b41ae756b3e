using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>One camera-angle preset: its kind, follow point, starting follow speed and offset.</summary>
public sealed class PlayerAngle
{
    public PlayerThirdPerson.CamType type = PlayerThirdPerson.CamType.Static;
    public Transform? transform;
    /// <summary>Follow speed to start with; negative keeps the current speed.</summary>
    public float lerpSpeed = -1f;
    public Vector3 startOffset;
}
