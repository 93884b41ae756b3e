using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>The turn between two rotations as axis × radians, which drives kinematic bodies and ragdoll muscles.</summary>
public class MathxRotationTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 90f, 90f)]
    [InlineData(1f, 0f, 0f, 0.01f, 0.01f)]       // a tiny turn keeps its size (no precision cliff near zero)
    [InlineData(0f, 0f, 1f, 179f, 179f)]
    [InlineData(0f, 1f, 0f, 270f, -90f)]         // the short way: back by 90°
    [InlineData(1f, 1f, 0f, -45f, -45f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    public void The_rotation_vector_is_the_short_turn_about_its_axis(float ax, float ay, float az, float degrees, float expectedDegrees)
    {
        var axis = Vector3.Normalize(new Vector3(ax, ay, az));
        var from = Mathx.Euler(20, 35, -10);
        var to = Mathx.AngleAxis(degrees, axis) * from;
        var expected = axis * (expectedDegrees * Mathx.Deg2Rad);

        var v = Mathx.RotationVector(from, to);
        Assert.True(Vector3.Distance(expected, v) < 1e-4f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {v}");
        // Either sign of the target quaternion is the same rotation.
        var flipped = new Quaternion(-to.X, -to.Y, -to.Z, -to.W);
        Assert.True(Vector3.Distance(v, Mathx.RotationVector(from, flipped)) < 1e-6f);
        Assert.True(Vector3.Distance(v / 0.02f, Mathx.AngularVelocity(from, to, 0.02f)) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(359.99f, 359.99f, -0.01f)]
    [InlineData(360f, 0f, 0f)]                   // a whole turn is no turn, never 360
    [InlineData(-360f, 0f, 0f)]
    [InlineData(-0.01f, 359.99f, -0.01f)]
    [InlineData(-359.99f, 0.01f, 0.01f)]
    [InlineData(180f, 180f, 180f)]               // half a turn stays positive
    [InlineData(-180f, 180f, 180f)]
    [InlineData(540f, 180f, 180f)]
    [InlineData(-725f, 355f, -5f)]
    [InlineData(1e7f, 1e7f % 360f, 1e7f % 360f - 360f)]
    public void Angles_fold_into_one_turn(float degrees, float expected360, float expected180)
    {
        Assert.Equal(expected360, Mathx.WrapAngle360(degrees), 3);
        Assert.Equal(expected180, Mathx.WrapAngle180(degrees), 3);
        var r = Mathx.WrapAngle360(degrees);
        Assert.True(r >= 0f && r < 360f, $"{degrees} folded to {r}");
    }

    [Fact]
    public void An_angle_that_is_not_a_number_stays_so()
    {
        Assert.True(float.IsNaN(Mathx.WrapAngle360(float.NaN)));
        Assert.True(float.IsNaN(Mathx.WrapAngle180(float.NaN)));
    }
}
