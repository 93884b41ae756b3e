/*
 * Renders one shop picture for each skin by putting its mesh on a head or torso built here. Of is
 * the way in: its first call draws the full set in parallel, and later calls just index it. Order
 * and meshes come from SkinContent, so a picture's index is the skin's index.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The skins' button pictures, drawn once from their own models on a plain head or torso.</summary>
internal static class SkinPictures
{
    private static readonly Color SkinTone = Color.FromHex("#F2C79E"), Hair = Color.FromHex("#5A3A22"), Shirt = Color.FromHex("#FFB400");

    /// <summary>
    /// Centred on HeadCentre, so hats built in head-slot space fit with an identity matrix. The
    /// pupils reach z = 1.0 + 0.15 * 0.6 = 1.09, in front of the eye whites at 0.86 + 0.27 * 0.6 =
    /// 1.022.
    /// </summary>
    private static readonly Lazy<Mesh> s_head = new(() => new MeshBuilder()
        .AddSphere(1f, 28, 20, MeshBuilder.Pose(SkinShapes.HeadCentre), SkinTone)
        .AddSphere(1.02f, 28, 20, MeshBuilder.Pose(SkinShapes.HeadCentre + new Vector3(0, 0.17f, -0.17f), null, new Vector3(1, 0.9f, 1)), Hair)
        .AddSphere(0.27f, 12, 10, MeshBuilder.Pose(SkinShapes.HeadCentre + new Vector3(-0.4f, 0.08f, 0.86f), null, new Vector3(1, 1.25f, 0.6f)), Color.White)
        .AddSphere(0.27f, 12, 10, MeshBuilder.Pose(SkinShapes.HeadCentre + new Vector3(0.4f, 0.08f, 0.86f), null, new Vector3(1, 1.25f, 0.6f)), Color.White)
        .AddSphere(0.15f, 10, 8, MeshBuilder.Pose(SkinShapes.HeadCentre + new Vector3(-0.4f, 0.08f, 1.0f), null, new Vector3(1, 1.3f, 0.6f)), Color.FromHex("#1B1B24"))
        .AddSphere(0.15f, 10, 8, MeshBuilder.Pose(SkinShapes.HeadCentre + new Vector3(0.4f, 0.08f, 1.0f), null, new Vector3(1, 1.3f, 0.6f)), Color.FromHex("#1B1B24"))
        .Build("Picture Head"));

    private static readonly Lazy<Mesh> s_torso = new(() => new MeshBuilder()
        .AddCapsule(0.95f, 2.8f, 24, 14, MeshBuilder.Pose(Vector3.Zero, null, new Vector3(1, 1, 0.8f)), Shirt)
        .AddSphere(1.1f, 24, 16, MeshBuilder.Pose(new Vector3(0, 2.45f, 0)), SkinTone)
        .Build("Picture Torso"));

    // Each picture is drawn from constant models into its own buffers, so they are drawn side by side:
    // they were the longest single piece of start-up.
    private static readonly Lazy<Sprite[]> s_all = new(() =>
    {
        // Each pass writes just its own slot, so no lock is needed. Running this inside Lazy and
        // not in a static initialiser matters: workers touching this class would wait for an
        // initialiser that is waiting for them.
        var pictures = new Sprite[SkinContent.All.Length];
        Parallel.For(0, pictures.Length, i => pictures[i] = Draw(SkinContent.All[i], i));
        return pictures;
    });

    private static Sprite Draw(SkinContent.Skin skin, int i)
    {
        var item = new MeshPortrait.Part(SkinContent.Meshes[i], Matrix4x4.Identity, Color.White);
        MeshPortrait.Part[] parts = skin.Head
            ? [new(s_head.Value, Matrix4x4.Identity, Color.White), item]
            : [new(s_torso.Value, Matrix4x4.Identity, Color.White), item];
        return MeshPortrait.Render("skin-" + i, parts);
    }

    public static Sprite Of(int index) => s_all.Value[index];
}
