/*
 * Pins down the conventions that game code relies on for rotations, parented transforms, random
 * ranges and pointer input. The rotation tests compare rotated direction vectors within a small
 * tolerance, because floating-point results differ in the last digits. The transform and input
 * tests need a HeadlessHost, created before the objects or input they use; the pure maths and
 * random tests run without one.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SpaceAndInputTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_space_is_left_handed_y_up_and_euler_angles_apply_z_then_x_then_y()
    {
        Near(Vec3.Right, Vector3.Transform(Vec3.Forward, Rotations.Euler(0, 90, 0)));       // yaw right turns +z to +x
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vec3.Forward, Rotations.Euler(90, 0, 0))); // positive pitch looks down
        Near(Vec3.Back, Vector3.Transform(Vec3.Forward, Rotations.Euler(0, 180, 0)));        // faces the camera
        var q = Rotations.Euler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so this spells out roll about
        // z, then pitch about x, then yaw about y.
        var byParts = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);
        Near(Vector3.Transform(Vec3.Up, byParts), Vector3.Transform(Vec3.Up, q));
    }

    [Theory]
    [InlineData(30, 40, 50)]
    [InlineData(-20, 190, 10)]
    [InlineData(0, 359, 0)]
    [InlineData(80, 10, 300)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 360f));
        // Several angle triples can describe one rotation, and -20 has to come back as something
        // in 0 to 360, so the angles themselves are not compared. Forward and up together fix the
        // whole rotation; either alone would leave a spin about itself unnoticed.
        Near(Vector3.Transform(Vec3.Forward, Rotations.Euler(x, y, z)), Vector3.Transform(Vec3.Forward, Rotations.Euler(e)));
        Near(Vector3.Transform(Vec3.Up, Rotations.Euler(x, y, z)), Vector3.Transform(Vec3.Up, Rotations.Euler(e)));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up_and_near_zero_vectors_normalise_to_zero()
    {
        var dir = Vector3.Normalize(new Vector3(1, -0.5f, 2));
        var q = Rotations.LookRotation(dir, Vec3.Up);
        Near(dir, Vector3.Transform(Vec3.Forward, q));
        Assert.True(Vector3.Transform(Vec3.Up, q).Y > 0);
        Assert.Equal(Vector3.Zero, new Vector3(1e-7f, 0, 0).Normalized());
        // A zero vector has no direction to turn from, so the result takes the target's direction,
        // with length 1 from the last argument and not the target's 5.
        Near(new Vector3(0, 0, 1), Vec3.RotateTowards(Vector3.Zero, new Vector3(0, 0, 5), 0.1f, 1f));
    }

    [Fact]
    public void Child_transforms_compose_and_set_parent_can_keep_the_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns the local offset (0, 0, 2) into (2, 0, 0), and adding (1,
        // 2, 3) gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position));
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        // Without keeping the world pose, the numbers (3, 2, 3) stay as the local position, so the
        // child jumps in the world to (4, 4, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(3, 2, 3), child.Transform.LocalPosition);
        Near(parent.Transform.TransformPoint(new Vector3(3, 2, 3)), child.Transform.Position);
    }

    [Fact]
    public void Random_ranges_follow_the_conventions()
    {
        Rand.Seed(7);
        Assert.Equal(3, Rand.Range(3, 3));
        // Whole-number ranges leave out the upper bound. With 2000 draws, missing one of three
        // values by chance is practically impossible.
        var ints = Enumerable.Range(0, 2000).Select(_ => Rand.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Rand.Range(1f, 2f)), f => Assert.InRange(f, 1f, 2f));
        Rand.Seed(7);
        int a = Rand.Range(0, 1000);
        Rand.Seed(7);
        Assert.Equal(a, Rand.Range(0, 1000));
    }

    [Fact]
    public void The_pointer_reports_bottom_left_coordinates_and_press_and_release_edges()
    {
        using var host = new HeadlessHost();
        host.Press(new Vector2(100, 200));
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
        host.Input.MoveTo(new Vector2(110, 260));
        host.Step();
        Assert.False(Input.PointerDown);
        Assert.True(Input.PointerHeld);
        Assert.Equal(new Vector2(10, 60), Input.PointerDelta);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        host.Release();
        host.Step();
        Assert.True(Input.PointerUp);
        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.True(Input.KeyDown(Key.Escape));
        host.Step();
        Assert.False(Input.KeyHeld(Key.Escape));
    }
}
