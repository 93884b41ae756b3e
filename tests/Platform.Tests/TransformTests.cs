/*
 * Pins down the rotation convention, pose arithmetic and child bookkeeping of transforms. The
 * rotation tests turn Euler angles into rotations, and some read them back, comparing with Near
 * because floats do not come out exact. The hierarchy tests build small trees under a headless
 * host and check that world and local poses, child lists and Parent agree after a move.
 */
using System.Numerics;
using static Trilane.Platform.Tests.Approx;

namespace Trilane.Platform.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right: forward turns to +X (left-handed)
    [InlineData(-90, 0, 0, 0, 1, 0)]    // negative pitch looks up
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_in_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(45, 0, 300)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // The same rotation can also be written as (180 - x, y + 180, z + 180). These inputs keep
        // the pitch within 90 degrees of level, so the triple read back is the one put in.
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 0.05f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        Near(new Vector3(350, 0, 0), Mathx.ToEuler(Mathx.Euler(-10, 0, 0)), 0.05f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Rolling first, then pitching, then yawing: the up axis ends tilted in a known way.
        var q = Mathx.Euler(30, 40, 50);
        // In a System.Numerics product the right-hand quaternion acts first, so this rolls,
        // pitches, then yaws. The up axis is compared because the first roll would not move the
        // forward axis.
        var manual = Mathx.AngleAxis(40, Vector3.UnitY) * Mathx.AngleAxis(30, Vector3.UnitX) * Mathx.AngleAxis(50, Vector3.UnitZ);
        Near(Vector3.Transform(Vector3.UnitY, manual), Vector3.Transform(Vector3.UnitY, q), 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_pose_as_asked()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);
        // Keeping a world scale of 1 under a parent scaled by 2 means the local scale has become
        // 0.5.
        Near(Vector3.One, a.LossyScale);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(0, 0, 1);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), b.LocalPosition);
        Near(new Vector3(12, 0, 0), b.Position);   // forward of a yawed parent is +X, scaled by 2

        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(12, 5, 0), b.Position);
        Near(b.Position, parent.TransformPoint(b.LocalPosition));
        Near(b.LocalPosition, parent.InverseTransformPoint(b.Position));
        // A direction takes the parent's rotation but neither its scale nor its position: the
        // result has length 1, not 2.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Children_by_index_and_last_sibling()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var c0 = new SceneObject("c0", root).Transform;
        var c1 = new SceneObject("c1", root).Transform;
        Assert.Same(c0, root.GetChild(0));
        c0.SetAsLastSibling();
        Assert.Same(c1, root.GetChild(0));
        Assert.Same(c0, root.GetChild(1));
        // Root would become a child of its own child, a cycle, so the move is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c0));
    }

    /// <summary>Leaves keep no list of children of their own until they get one: whichever way a child comes, only its parent has it.</summary>
    [Theory]
    [InlineData("created under")]
    [InlineData("reparented, world pose kept")]
    [InlineData("reparented, local pose kept")]
    [InlineData("copied under")]
    [InlineData("moved to an index")]
    public void A_child_given_to_one_leaf_belongs_to_that_leaf_alone(string how)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var leaves = Enumerable.Range(0, 3).Select(i => new SceneObject("leaf" + i, root).Transform).ToArray();
        var loose = new SceneObject("loose");
        // The middle leaf is the target, so a list shared with a neighbour on either side would
        // show up below.
        var target = leaves[1];
        Transform child = how switch
        {
            "created under" => new SceneObject("child", target).Transform,
            "reparented, world pose kept" => Reparent(loose.Transform, t => t.SetParent(target)),
            "reparented, local pose kept" => Reparent(loose.Transform, t => t.SetParent(target, worldPositionStays: false)),
            "copied under" => Templates.Instantiate(loose, target).Transform,
            _ => Reparent(new SceneObject("child", leaves[0]).Transform, t => { t.SetParent(target); t.SetSiblingIndex(0); t.SetAsLastSibling(); }),
        };
        Assert.Same(target, child.Parent);
        Assert.Equal([child], target.Children);
        // In the index case the child began under leaf 0, so this also checks that the old parent
        // let it go.
        Assert.All(leaves.Where(l => l != target), l => Assert.Equal(0, l.ChildCount));
        Assert.Equal(0, child.ChildCount);
        Assert.Equal(0, loose.Transform.ChildCount);
        Assert.Equal(leaves, root.Children);
    }

    /// <summary>
    /// Lets a switch arm, which must be an expression, run a move and still yield the transform
    /// that was moved.
    /// </summary>
    private static Transform Reparent(Transform t, Action<Transform> move)
    {
        move(t);
        return t;
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        // The target lies 4 units away along -X and level with the object, so up stays +Y after
        // the turn.
        t.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}
