using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The drawn runner: rounded capsules and spheres on the ragdoll bodies, a big round head with eyes and
/// hair. The primary material dresses the body; the shirt and sleeves are secondary renderers tinted
/// per runner through a property block (<see cref="ChangeMaterialColor"/>), so the shared material never
/// changes. <see cref="HeadSlot"/> on top of the head carries a skin's head item.
/// </summary>
public sealed class RunnerFigure : Behaviour
{
    public Material? PrimaryMaterial;
    public MeshRenderer[] SecondaryRenderers = [];
    public Transform? HeadSlot;

    private MaterialPropertyBlock? _block;

    /// <summary>Tints this runner's shirt and sleeves only.</summary>
    public void ChangeMaterialColor(Color newColor)
    {
        _block ??= new MaterialPropertyBlock();
        _block.SetColor(Material.ColorProperty, newColor);
        foreach (var r in SecondaryRenderers)
            if (r is { IsDestroyed: false }) r.SetPropertyBlock(_block);
    }

    /// <summary>Current shirt tint, or the shared material's colour when none is set.</summary>
    public Color ShirtColor
    {
        get
        {
            if (_block is not null && _block.TryGetColor(Material.ColorProperty, out var c)) return c;
            return SecondaryRenderers.Length > 0 && SecondaryRenderers[0].SharedMaterial is { } m ? m.Color : Color.White;
        }
    }

    /// <summary>Dresses the bodies of <paramref name="ragdoll"/> and returns the figure component (on the ragdoll's object).</summary>
    public static RunnerFigure Dress(ActiveRagdoll ragdoll, HumanoidSkeleton skeleton, RunnerPalette palette)
    {
        var body = new Material("Runner Body", palette.Primary);
        var shirt = new Material("Runner Shirt", palette.Secondary);
        var skin = new Material("Runner Skin", palette.Skin);
        var hair = new Material("Runner Hair", palette.Hair);
        var shoe = new Material("Runner Shoe", palette.Shoe);
        var eyeWhite = new Material("Runner Eye", Color.White);
        var pupil = new Material("Runner Pupil", Color.FromHex("#1B1B24"));
        var secondary = new List<MeshRenderer>();

        foreach (var m in ragdoll.Muscles)
        {
            var seg = skeleton.Segment(m.Bone);
            var parent = m.Body.Transform;
            var centre = seg.Centre - m.Offset;
            var along = Mathx.FromToRotation(Vector3.UnitY, seg.Axis);
            switch (m.Bone)
            {
                case HumanBone.Head:
                    Add(parent, "Head", new MeshBuilder().AddSphere(seg.Radius, 24, 18, MeshBuilder.Pose(centre)), skin);
                    // Hair: a cap over the top and back, leaving the face.
                    Add(parent, "Hair", new MeshBuilder().AddSphere(seg.Radius * 1.02f, 24, 18,
                        MeshBuilder.Pose(centre + new Vector3(0f, 0.035f, -0.035f), null, new Vector3(1f, 0.9f, 1f))), hair);
                    foreach (var side in new[] { -1f, 1f })
                    {
                        var at = centre + new Vector3(side * 0.08f, 0.015f, seg.Radius * 0.86f);
                        Add(parent, "Eye", new MeshBuilder().AddSphere(0.055f, 12, 10, MeshBuilder.Pose(at, null, new Vector3(1f, 1.25f, 0.6f))), eyeWhite);
                        Add(parent, "Pupil", new MeshBuilder().AddSphere(0.03f, 10, 8, MeshBuilder.Pose(at + new Vector3(0f, 0f, 0.03f), null, new Vector3(1f, 1.3f, 0.6f))), pupil);
                    }
                    var slot = new SceneObject("HeadSlot", parent);
                    slot.Transform.LocalPosition = centre + new Vector3(0f, seg.Radius, 0f);
                    break;
                case HumanBone.Spine:
                    secondary.Add(Add(parent, "Shirt", new MeshBuilder().AddCapsule(seg.Radius, seg.TotalLength + 0.04f, 20, 14,
                        MeshBuilder.Pose(centre, along, new Vector3(1.12f, 1f, 0.92f))), shirt));
                    break;
                case HumanBone.UpperArmL or HumanBone.UpperArmR:
                    secondary.Add(Add(parent, "Sleeve", new MeshBuilder().AddCapsule(seg.Radius * 1.1f, seg.TotalLength, 14, 10, MeshBuilder.Pose(centre, along)), shirt));
                    break;
                case HumanBone.LowerArmL or HumanBone.LowerArmR:
                    Add(parent, "Forearm", new MeshBuilder().AddCapsule(seg.Radius, seg.TotalLength, 14, 10, MeshBuilder.Pose(centre, along))
                        .AddSphere(seg.Radius * 1.35f, 12, 10, MeshBuilder.Pose(seg.End - m.Offset)), skin);
                    break;
                case HumanBone.LowerLegL or HumanBone.LowerLegR:
                    Add(parent, "Shin", new MeshBuilder().AddCapsule(seg.Radius, seg.TotalLength, 14, 10, MeshBuilder.Pose(centre, along)), body);
                    Add(parent, "Shoe", new MeshBuilder().AddRoundedBox(new Vector3(0.17f, 0.11f, 0.27f), 0.05f, 3,
                        MeshBuilder.Pose(seg.End - m.Offset + new Vector3(0f, -seg.Radius + 0.055f, 0.05f))), shoe);
                    break;
                default:
                    Add(parent, HumanBones.NameOf(m.Bone), new MeshBuilder().AddCapsule(seg.Radius, seg.TotalLength, 16, 12,
                        MeshBuilder.Pose(centre, along, m.Bone == HumanBone.Hips ? new Vector3(1.08f, 1f, 0.9f) : null)), body);
                    break;
            }
        }
        var figure = ragdoll.AddComponent<RunnerFigure>();
        figure.PrimaryMaterial = body;
        figure.SecondaryRenderers = secondary.ToArray();
        figure.HeadSlot = ragdoll.HeadBody.Transform.Find("HeadSlot");
        // The tint starts as the shirt's own colour: the blocks exist from the start, and every copy has its own,
        // so the first paint of a race (a colour gate) sets a colour instead of making them.
        figure.ChangeMaterialColor(palette.Secondary);
        return figure;
    }

    private static MeshRenderer Add(Transform parent, string name, MeshBuilder mesh, Material material) =>
        Primitives.Create(mesh.Build(name), name, parent, material).GetComponent<MeshRenderer>()!;
}
