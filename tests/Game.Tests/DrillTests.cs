using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The drill and its dig layer, built by the authored builder: steering, carving, the effect, the release.</summary>
public sealed class DrillTests
{
    private static (RideFixture f, DrillVehicle drill, TimingCharacterScript runner) Caught(bool bot = false)
    {
        var f = new RideFixture();
        TrackLayers.Ensure();
        var drill = DrillRidePieces.BuildDrill(f.World.Transform, 1);
        var runner = f.Runner(bot);
        f.Ready();
        Assert.True(drill.timingSnaps[0].Catch(runner));
        return (f, drill, runner);
    }

    private static void Input(TimingCharacterScript runner, float input) => runner.charControlTiming!.inputBetweenMinusOneAndOne = input;

    /// <summary>
    /// Every drawn face of the dirt lights the side it shows: its normal is the one its corners wind to,
    /// and the face sits on its cell's boundary on that side; unused room collapses to a point.
    /// </summary>
    private static void AssertFacesShowTheirNormals(DigLayer dig)
    {
        int drawn = 0;
        foreach (var filter in dig.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.SharedMesh!;
            if (!mesh.Name.Contains(" dirt ")) continue;
            var (v, n, t) = (mesh.Vertices, mesh.Normals, mesh.Triangles);
            Assert.Equal(v.Length, n.Length);
            for (int i = 0; i < t.Length; i += 6)
            {
                var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                var wound = Vector3.Cross(b - a, c - a);
                if (wound.LengthSquared() < 1e-12f) continue;
                drawn++;
                Assert.True(Vector3.Distance(Vector3.Normalize(wound), n[t[i]]) < 1e-4f, $"{mesh.Name}: a face winds to {Vector3.Normalize(wound)} but lights {n[t[i]]}");
                // The face's plane is a cell boundary across its normal.
                float across = Vector3.Dot((a + c) / 2f, n[t[i]]) / dig.cellSize;
                Assert.True(MathF.Abs(across - MathF.Round(across)) < 1e-3f, $"{mesh.Name}: a face lies off the cell grid");
            }
        }
        Assert.Equal(dig.VisibleFaces, drawn);
    }

    [Theory]
    [InlineData(1f, 22f)]
    [InlineData(-1f, -22f)]
    [InlineData(0f, 0f)]
    public void The_finger_tilts_the_drill_between_its_two_angles_smoothly(float input, float expected)
    {
        var (f, drill, runner) = Caught();
        using var _ = f;
        drill.minMaxLocalXAngle = new Vector2(-22f, 22f);
        Input(runner, input);
        f.Host.Step();
        Assert.Equal(expected, drill.targetXAngle, 3);
        // One frame goes the share frame time × smoothMultiplier of the way, not all of it.
        Assert.Equal(expected * Math.Clamp(Time.DeltaTime * drill.smoothMultiplier, 0f, 1f), drill.smoothTargetX, 2);
        f.Seconds(1.5f);
        Assert.Equal(expected, drill.smoothTargetX, 0);
        var pitch = Mathx.ToEuler(drill.Transform.LocalRotation).X;
        Assert.Equal(expected, pitch > 180f ? pitch - 360f : pitch, 0);
    }

    [Fact]
    public void Holding_digs_down_and_letting_go_rises_at_the_drills_speed_on_its_own_line()
    {
        var (f, drill, runner) = Caught();
        using var _ = f;
        var body = drill.vehicleRb!;
        float x = body.Position.X;
        Input(runner, 1f);
        f.Seconds(0.6f);
        Assert.True(body.Velocity.Y < -2f, $"held, the drill goes {body.Velocity}");
        Assert.Equal(drill.vehicleVelocity, body.Velocity.Length(), 1);
        Input(runner, -1f);
        f.Seconds(0.6f);
        Assert.True(body.Velocity.Y > 2f, $"let go, the drill goes {body.Velocity}");
        // A shove sideways does not take it off its line, and it never turns.
        body.Position += new Vector3(0.4f, 0f, 0f);
        f.Seconds(0.3f);
        Assert.Equal(x, body.Position.X, 2);
        var e = Mathx.ToEuler(body.Transform.Rotation);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(e.Y, 0f)) < 0.5f && MathF.Abs(Mathx.DeltaAngle(e.Z, 0f)) < 0.5f, $"turned to {e}");
        // The worn drill drives from its own place, not from the head it carries.
        Assert.Same(drill.parentOfRigidbodies, body.Transform.Parent);
        Assert.True(Vector3.Distance(runner.puppetHeadRb!.Position, drill.timingSnaps[0].jointTransform!.Position) < 0.05f);
    }

    [Fact]
    public void The_drilling_effect_switches_on_in_the_dirt_and_off_past_it_once_each()
    {
        var (f, drill, runner) = Caught();
        using var _ = f;
        Input(runner, -1f);
        drill.minMaxLocalXAngle = new Vector2(0f, 0.5f);
        var switches = drill.Particle!.AddComponent<Switches>();
        int on = 0;
        Assert.True(f.Until(() =>
        {
            if (drill.ParticleBool) on++;
            Assert.Equal(drill.ParticleBool, drill.Particle.ActiveSelf);
            return !drill.isControlling;
        }, 5f), "never let go");
        Assert.Equal((1, 1), (switches.on, switches.off));
        Assert.False(drill.ParticleBool);
        // On for the dirt's length less the look-ahead, at the drill's speed.
        float expected = (DrillRidePieces.DirtLength - DrillVehicle.ProbeAhead) / drill.vehicleVelocity * 60f;
        Assert.InRange(on, expected - 12, expected + 12);
    }

    [Fact]
    public void The_drill_carves_the_cells_it_passes_and_opens_the_slabs_it_cuts()
    {
        var (f, drill, runner) = Caught();
        using var _ = f;
        var dig = drill.digScript!;
        int before = dig.SolidCells, faces = dig.VisibleFaces;
        Input(runner, -1f);
        drill.minMaxLocalXAngle = new Vector2(0f, 0.5f);
        Assert.True(f.Until(() => !drill.isControlling, 5f));
        Assert.False(dig.IsCarving);
        int carved = before - dig.SolidCells;
        // A tunnel the length of the tank, about as wide as the brush and as tall as a hanging rider.
        Assert.InRange(carved, dig.cellsZ * 10, dig.cellsZ * 20);
        Assert.True(dig.VisibleFaces > faces, "the tunnel's walls show");
        AssertFacesShowTheirNormals(dig);
        Assert.All(Enumerable.Range(0, dig.SlabCount), s => Assert.False(dig.SlabCollider(s)!.Enabled, $"slab {s} still blocks"));
        // Along the drill's line the dirt is gone; the far side of the tank is still there.
        Assert.True(dig.CellAt(new Vector3(drill.parentOfRigidbodies!.Position.X, RideKit.HeadHeight, dig.Transform.Position.Z + 5f), out var x, out var y, out var z));
        Assert.False(dig.IsSolid(x, y, z));
        Assert.True(dig.IsSolid(0, y, z), "the tank's left wall was dug");
        Assert.True(dig.IsSolid(x, 0, z), "the tank's floor was dug");
        // What is carved stays carved: a second pass finds nothing left there.
        Assert.Equal(0, dig.CarveAt(new Vector3(drill.parentOfRigidbodies.Position.X, RideKit.HeadHeight + DrillRidePieces.HelmetRise, dig.Transform.Position.Z + 5f), Vector3.UnitZ));
    }

    [Fact]
    public void Dirt_dug_into_a_checkerboard_shows_every_face_of_what_is_left()
    {
        using var f = new RideFixture();
        var o = new SceneObject("Dirt", f.World.Transform);
        o.SetActive(false);
        o.Transform.Position = new Vector3(3f, 1f, 2f);
        var dig = o.AddComponent<DigLayer>();
        (dig.cellsX, dig.cellsY, dig.cellsZ, dig.cellSize, dig.sliceChunk) = (4, 4, 4, 0.5f, 4);
        (dig.brushRadius, dig.brushDrop, dig.brushAhead) = (0.05f, 0f, 0f);
        o.SetActive(true);
        f.Host.Step();
        // A solid block shows its outside only.
        Assert.Equal(6 * 16, dig.VisibleFaces);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
                for (int z = 0; z < 4; z++)
                    if ((x + y + z) % 2 == 1)
                        Assert.Equal(1, dig.CarveAt(o.Transform.TransformPoint(new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * 0.5f), Vector3.UnitZ));
        f.Host.Step();
        // Every cell left stands alone: more faces than the block was built with room for.
        Assert.Equal(32, dig.SolidCells);
        Assert.Equal(6 * 32, dig.VisibleFaces);
        var mesh = o.Transform.GetChild(0).SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(mesh.TriangleCount >= 2 * 6 * 32 && mesh.Triangles.Max() < mesh.VertexCount);
        AssertFacesShowTheirNormals(dig);
    }

    [Fact]
    public void Past_its_last_point_the_drill_lets_go_once_falls_and_vanishes()
    {
        var (f, drill, runner) = Caught();
        using var _ = f;
        Input(runner, -1f);
        drill.minMaxLocalXAngle = new Vector2(0f, 0.5f);
        Assert.True(f.Until(() => !drill.isControlling, 5f));
        Assert.True(drill.Transform.Position.Z >= drill.lastTransform!.Position.Z - 0.01f);
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugOut));
        Assert.False(runner.isInVehicle);
        Assert.Null(runner.charControlTiming!.currentSnap);
        Assert.True(drill.vehicleRb!.UseGravity);
        Assert.False(drill.vehicleRb.IsKinematic);
        Assert.True(f.Until(() => drill.IsDestroyed, 3f), "the drill never vanished");
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugOut));
    }

    [Fact]
    public void Dirt_stops_a_runner_on_foot_but_not_ragdoll_parts()
    {
        using var f = new RideFixture();
        TrackLayers.Ensure();
        var drill = DrillRidePieces.BuildDrill(f.World.Transform, 1);
        f.Ready();
        var dig = drill.digScript!;
        Rigidbody Mover(string name, int layer)
        {
            var o = new SceneObject(name, f.World.Transform) { Layer = layer };
            o.Transform.Position = dig.Transform.TransformPoint(new Vector3(1f, 3f, -1.5f));
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            return rb;
        }
        var walker = Mover("Walker", RagdollLayers.Character);
        var limb = Mover("Limb", RagdollLayers.PuppetMaster);
        for (int i = 0; i < 90; i++)
        {
            walker.Velocity = limb.Velocity = Vector3.UnitZ * 4f;
            f.Host.Step();
        }
        Assert.True(walker.Position.Z < dig.Transform.Position.Z, $"the runner got into the dirt, at {walker.Position.Z}");
        Assert.True(limb.Position.Z > dig.Transform.Position.Z + 3f, "a ragdoll part snagged on the dirt");
        // And the drill's look-up finds the dirt on its layer.
        Assert.True(Physics.OverlapSphereNonAlloc(dig.Transform.TransformPoint(new Vector3(1f, 3f, 2f)), 0.5f, new Collider[2], DigLayer.Mask) > 0);
    }

    [Fact]
    public void A_bot_on_the_drill_steers_it_with_its_own_input_and_gets_no_hint()
    {
        var (f, drill, bot) = Caught(bot: true);
        using var _ = f;
        Input(bot, 1f);
        f.Seconds(0.5f);
        Assert.True(drill.vehicleRb!.Velocity.Y < -2f);
        Assert.Equal(0, PlayerSettings.GetInt(DrillHint.ShownKey));
    }

    /// <summary>Counts how often the object it sits on is shown and hidden.</summary>
    private sealed class Switches : Behaviour
    {
        public int on, off;
        protected override void OnEnable() => on++;
        protected override void OnDisable() => off++;
    }
}
