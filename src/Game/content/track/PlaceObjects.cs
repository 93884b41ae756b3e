using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The podium signs a pole ride puts up at the top: a block with the place's digit, 1, 2 or 3.</summary>
public static class PlaceObjects
{
    private static readonly Material Gold = new("PlaceGold", Color.FromHex("#FFC21A"));
    private static readonly Material Silver = new("PlaceSilver", Color.FromHex("#D9E2F2"));
    private static readonly Material Bronze = new("PlaceBronze", Color.FromHex("#E0894A"));
    private static readonly Material Digit = new("PlaceDigit", Color.FromHex("#2C2F4A"));

    // Seven-segment layout: a top, b top-right, c bottom-right, d bottom, e bottom-left, f top-left, g middle.
    private static readonly Dictionary<int, string> Segments = new() { [1] = "bc", [2] = "abged", [3] = "abgcd" };

    /// <summary>Fills the tuning record's three place objects (scene values) with the signs.</summary>
    public static void Apply(TimingGameControl tuning)
    {
        tuning.firstPlaceObject ??= Build(1, Gold);
        tuning.secondPlaceObject ??= Build(2, Silver);
        tuning.thirdPlaceObject ??= Build(3, Bronze);
    }

    public static SceneObject Build(int place, Material plate)
    {
        var root = SceneObject.CreateTemplate("PlaceObject" + place);
        var sign = new MeshBuilder().AddRoundedBox(new Vector3(1f, 1.2f, 0.25f), 0.12f, 3)
            .AddCylinder(0.07f, 0.6f, 10, MeshBuilder.Pose(new Vector3(0f, -0.85f, 0f)));
        Primitives.Create(sign.Build("Plate"), "Plate", root.Transform, plate);
        var digit = new MeshBuilder();
        const float w = 0.42f, h = 0.36f, t = 0.1f;
        foreach (var s in Segments[place])
        {
            var (pos, horizontal) = s switch
            {
                'a' => (new Vector3(0f, h, 0f), true),
                'g' => (Vector3.Zero, true),
                'd' => (new Vector3(0f, -h, 0f), true),
                'b' => (new Vector3(w / 2f, h / 2f, 0f), false),
                'c' => (new Vector3(w / 2f, -h / 2f, 0f), false),
                'e' => (new Vector3(-w / 2f, -h / 2f, 0f), false),
                _ => (new Vector3(-w / 2f, h / 2f, 0f), false),
            };
            var size = horizontal ? new Vector3(w, t, 0.06f) : new Vector3(t, h, 0.06f);
            // Both faces, so the sign reads from the camera whichever way the ride ended up turned.
            digit.AddBox(size, MeshBuilder.Pose(pos + new Vector3(0f, 0f, -0.14f)));
            digit.AddBox(size with { }, MeshBuilder.Pose(new Vector3(-pos.X, pos.Y, 0.14f)));
        }
        Primitives.Create(digit.Build("Digit" + place), "Digit", root.Transform, Digit);
        return root;
    }
}
