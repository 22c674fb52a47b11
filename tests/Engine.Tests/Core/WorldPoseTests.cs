using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// World poses are read through caches (the position and rotation apart from the matrix, the inverse matrix):
/// whatever is read in whatever order after whatever change, every value is bit for bit the one a fresh
/// composition of the local matrices gives.
/// </summary>
public class WorldPoseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_poses_match_a_fresh_composition_bit_for_bit(int seed)
    {
        using var host = new HeadlessHost();
        var rng = new Random(seed);
        // A level-like hierarchy: roots at the identity with chains of children under them.
        var all = new List<Transform>();
        for (int r = 0; r < 3; r++)
        {
            var root = new SceneObject("r" + r).Transform;
            all.Add(root);
            var parent = root;
            for (int d = 0; d < 4; d++)
            {
                var child = new SceneObject($"c{r}{d}", rng.Next(2) == 0 ? parent : root).Transform;
                Move(child, rng);
                all.Add(child);
                parent = child;
            }
        }

        for (int step = 0; step < 3000; step++)
        {
            var t = all[rng.Next(all.Count)];
            switch (rng.Next(7))
            {
                case 0: Move(t, rng); break;
                case 1: t.LocalPosition = t.Parent == null ? Vector3.Zero : RandomVector(rng); break;
                case 2: t.LocalRotation = rng.Next(3) == 0 ? Quaternion.Identity : RandomRotation(rng); break;
                case 3: t.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(0.5f + rng.NextSingle(), 1f, 2f); break;
                case 4: t.SetPositionAndRotation(RandomVector(rng), RandomRotation(rng)); break;
                case 5:
                    // Back to the identity: children under it take the short way again.
                    t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                    t.LocalScale = Vector3.One;
                    break;
                default: break;
            }
            // Read a few values in a random order: the pose alone, the matrix, the inverse.
            for (int k = 0; k < 3; k++)
            {
                var read = all[rng.Next(all.Count)];
                switch (rng.Next(4))
                {
                    case 0: Same(Reference(read).Translation, read.Position, read, step); break;
                    case 1: Same(ReferenceRotation(read), read.Rotation, read, step); break;
                    case 2: Same(Reference(read), read.LocalToWorld, read, step); break;
                    default:
                        Matrix4x4.Invert(Reference(read), out var inv);
                        Same(inv, read.WorldToLocal, read, step);
                        break;
                }
            }
        }
    }

    [Fact]
    public void A_pose_read_without_the_matrix_still_follows_every_later_move()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid", root).Transform;
        var leaf = new SceneObject("leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(0, 0, 1);
        mid.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 1), leaf.Position);
        // Under the identity root only mid's pose is worked out, its matrix stays stale: moving it again must
        // still reach its own pose and the leaf's.
        mid.LocalPosition = new Vector3(2, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), mid.Position);
        int version = leaf.Version;
        mid.LocalPosition = new Vector3(3, 0, 0);
        Assert.True(leaf.Version > version);
        Assert.Equal(new Vector3(3, 0, 0), mid.Position);
        Assert.Equal(new Vector3(3, 0, 1), leaf.Position);
        root.LocalPosition = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(3, 5, 1), leaf.Position);
        // The inverse goes with the matrix it came from.
        Assert.Equal(new Vector3(0, 0, 1), mid.InverseTransformPoint(new Vector3(3, 5, 1)));
        root.LocalPosition = new Vector3(0, 6, 0);
        Assert.Equal(new Vector3(0, 0, 1), mid.InverseTransformPoint(new Vector3(3, 6, 1)));
    }

    private static void Move(Transform t, Random rng) =>
        t.SetLocalPositionAndRotation(RandomVector(rng), RandomRotation(rng));

    private static Vector3 RandomVector(Random rng) =>
        new(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 4f, rng.NextSingle() * 20f - 10f);

    private static Quaternion RandomRotation(Random rng) =>
        Rotations.Euler(rng.NextSingle() * 360f, rng.NextSingle() * 360f, rng.NextSingle() * 360f);

    /// <summary>The world matrix composed afresh from the local ones, the way it is defined.</summary>
    private static Matrix4x4 Reference(Transform t)
    {
        var local = t.LocalMatrix;
        if (t.Parent == null) return local;
        var parent = Reference(t.Parent);
        return parent.IsIdentity ? local : local * parent;
    }

    private static Quaternion ReferenceRotation(Transform t)
    {
        if (t.Parent == null) return t.LocalRotation;
        var parent = ReferenceRotation(t.Parent);
        return Rotations.NormalizeSafe(parent.IsIdentity ? t.LocalRotation : parent * t.LocalRotation);
    }

    private static void Same(Vector3 expected, Vector3 actual, Transform t, int step) =>
        Same([expected.X, expected.Y, expected.Z], [actual.X, actual.Y, actual.Z], t, step);

    private static void Same(Quaternion expected, Quaternion actual, Transform t, int step) =>
        Same([expected.X, expected.Y, expected.Z, expected.W], [actual.X, actual.Y, actual.Z, actual.W], t, step);

    private static void Same(Matrix4x4 expected, Matrix4x4 actual, Transform t, int step) =>
        Same(Elements(expected), Elements(actual), t, step);

    private static float[] Elements(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    private static void Same(float[] expected, float[] actual, Transform t, int step)
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(actual[i]),
                $"{t.Name} at step {step}: element {i} is {actual[i]:R}, a fresh composition gives {expected[i]:R}");
    }
}
