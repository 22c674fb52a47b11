using System.Numerics;
using Engine;

namespace Glimmoth.Showcase;

/// <summary>
/// A demonstration level for the renderer: a platform with painted ground, gradient sides and water
/// around it, obstacles, distant buildings in the fog, a crowd of stylised humans (rigid parts on bones,
/// each with a blob shadow), paint decals, a beam, a trail and a paint burst, seen through the game's
/// portrait camera. The render benchmark and the renderer's drawing tests draw it.
/// </summary>
public static class RenderShowcase
{
    /// <summary>What a built showcase holds, for checks and for moving things.</summary>
    public sealed class Scene
    {
        public Camera Camera = null!;
        public DirectionalLight Light = null!;
        public readonly List<SkinnedMeshRenderer> Humans = new();
        public readonly List<MeshRenderer> Decals = new();
        public Material BotMaterial = null!, PaintedMaterial = null!, PlayerMaterial = null!, GroundMaterial = null!;
        public readonly List<Material> SharedMaterials = new();
    }

    public static readonly Color Sky = Color.FromHex("#A9DDF3");

    /// <summary>Builds the level into the running scene.</summary>
    public static Scene Build(int humans = 300, int seed = 7)
    {
        var rnd = new Random(seed);
        var s = new Scene();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        s.Camera = camObj.AddComponent<Camera>();
        s.Camera.BackgroundColor = Sky;
        s.Camera.FieldOfView = 55f;
        s.Camera.FarClip = 180f;
        camObj.Transform.Position = new Vector3(0, 9.5f, -10.5f);
        camObj.Transform.EulerAngles = new Vector3(32, 0, 0);

        var lightObj = new SceneObject("Sun");
        s.Light = lightObj.AddComponent<DirectionalLight>();
        s.Light.Color = Color.FromHex("#FFF4E0");
        s.Light.Intensity = 0.56f;
        s.Light.ShadowStrength = 0.5f;
        lightObj.Transform.EulerAngles = new Vector3(55, -35, 0);

        RenderSettings.AmbientColor = Color.FromHex("#7A84A0");
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Sky;
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 115f;

        Material Shared(string name, string family, Color color, Color? emission = null)
        {
            var m = new Material(name, family);
            if (family == ShaderFamily.Plane.Name) m.SetColor(ShaderProperties.InSide, color);
            else m.Color = color;
            if (emission is { } e) m.SetColor(ShaderProperties.EmissionColor, e);
            s.SharedMaterials.Add(m);
            return m;
        }

        s.GroundMaterial = Shared("Ground Top", ShaderFamily.Ground.Name, Color.FromHex("#FFE2BE"));
        s.GroundMaterial.SetColor(ShaderProperties.PaintColor, Color.FromHex("#FF4F9A"));
        s.GroundMaterial.SetTexture(ShaderProperties.TextureSample2, PaintMask());
        var side = Shared("Ground Side", ShaderFamily.Gradient.Name, Color.White);
        side.SetColor(ShaderProperties.Color1, Color.FromHex("#E3B98A"));
        side.SetColor(ShaderProperties.Color3, Color.FromHex("#9C6B4E"));
        var water = Shared("Water", ShaderFamily.Water.Name, Color.FromHex("#5FC9E8"));
        water.SetTexture(ShaderProperties.TextureSample0, WaterTexture(1));
        water.SetTexture(ShaderProperties.TextureSample2, WaterTexture(2));
        water.SetTextureScale(ShaderProperties.TextureSample0, new Vector2(14, 14));
        var wall = Shared("Wall", ShaderFamily.Lit.Name, Color.FromHex("#7E8CF0"), Color.FromHex("#1A1D40"));
        var barrel = Shared("Barrel", ShaderFamily.Lit.Name, Color.FromHex("#FF8A3D"), Color.FromHex("#40200A"));
        var building = Shared("Buildings", ShaderFamily.Lit.Name, Color.FromHex("#C9D6F0"), Color.FromHex("#202838"));
        s.BotMaterial = Shared("Bot", ShaderFamily.Lit.Name, Color.FromHex("#F5F7FA"), Color.FromHex("#2A2E38"));
        s.PaintedMaterial = Shared("Painted Bot", ShaderFamily.Lit.Name, Color.FromHex("#FF4F9A"), Color.FromHex("#4A0F28"));
        s.PlayerMaterial = Shared("Player", ShaderFamily.Lit.Name, Color.FromHex("#3D7CFF"), Color.FromHex("#0C2050"));
        // Over the bright ground a beam reads best as solid red (additive light would wash out to white there).
        var beam = Shared("Laser", ShaderFamily.Particle.Name, Color.FromHex("#FF2A2A"));

        // The platform: a box whose top is the painted ground and whose sides run in a gradient.
        const float width = 26f, length = 70f, depth = 2.5f;
        var platform = new SceneObject("Ground");
        var pr = platform.AddComponent<MeshRenderer>();
        pr.Mesh = PlatformMesh(width, length, depth);
        pr.SharedMaterials = [s.GroundMaterial, side];
        platform.Transform.Position = new Vector3(0, 0, length / 2 - 8f);
        pr.CastShadows = false;

        var sea = new SceneObject("Water");
        var wr = sea.AddComponent<MeshRenderer>();
        wr.Mesh = Primitives.Plane(220f, 220f);
        wr.SharedMaterial = water;
        wr.CastShadows = false;
        sea.Transform.Position = new Vector3(0, -1.6f, 40f);

        // Obstacles: walls, barrels and a few blocks; their footprints (centre, half extents) keep the crowd out.
        var footprints = new List<(Vector2 Centre, Vector2 Half)>();
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -6f : 6f, z = 8f + i * 11f;
            Solid("Wall", Primitives.Shared("Box"), wall, new Vector3(x, 0.9f, z), new Vector3(6f, 1.8f, 0.9f));
            footprints.Add((new Vector2(x, z), new Vector2(3f, 0.45f)));
        }
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(-9f + 18f * (float)rnd.NextDouble(), 0.8f, 4f + 40f * (float)rnd.NextDouble());
            Solid("Barrel", Primitives.Shared("Cylinder"), barrel, p, new Vector3(0.9f, 0.8f, 0.9f));
            footprints.Add((new Vector2(p.X, p.Z), new Vector2(0.45f, 0.45f)));
        }
        for (int i = 0; i < 5; i++)
        {
            var p = new Vector3(-11f + 22f * (float)rnd.NextDouble(), 0.6f, 12f + 38f * (float)rnd.NextDouble());
            Solid("Block", Primitives.Shared("Box"), wall, p, new Vector3(1.2f, 1.2f, 1.2f)).Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 90f, 0);
            footprints.Add((new Vector2(p.X, p.Z), new Vector2(0.85f, 0.85f)));
        }
        bool Blocked(Vector3 at) => footprints.Any(f => MathF.Abs(at.X - f.Centre.X) < f.Half.X + 0.45f && MathF.Abs(at.Z - f.Centre.Y) < f.Half.Y + 0.45f);
        // Buildings beyond the water, fading into the fog.
        for (int i = 0; i < 14; i++)
        {
            float x = -60f + i * 9.5f, h = 8f + 14f * (float)rnd.NextDouble();
            Solid("Building", Primitives.Shared("Box"), building, new Vector3(x, h / 2 - 1.6f, 82f + 14f * (float)rnd.NextDouble()), new Vector3(7f, h, 7f));
        }

        // The crowd, with the player in front.
        var meshes = HumanMeshes.For(GraphicsQuality.Current.CrowdDetail);
        var player = Human(null, s.PlayerMaterial, new Vector3(0, 0, -1f), 180f, 1.15f, 0.2f, rnd);
        s.Humans.Add(player);
        for (int i = 1; i < humans; i++)
        {
            int row = (i - 1) / 15, col = (i - 1) % 15;
            var p = new Vector3(-10.2f + col * 1.45f + (float)(rnd.NextDouble() - 0.5) * 0.8f, 0, 4.5f + row * 2.6f + (float)(rnd.NextDouble() - 0.5) * 1.6f);
            // Someone standing inside a wall would poke through it: step out of the way toward the nearer side.
            for (int tries = 0; tries < 8 && Blocked(p); tries++) p.Z += tries % 2 == 0 ? 1.1f * (tries + 1) : -1.1f * (tries + 1);
            var mat = rnd.NextDouble() < 0.22 ? s.PaintedMaterial : s.BotMaterial;
            s.Humans.Add(Human(meshes, mat, p, 160f + (float)rnd.NextDouble() * 40f, 1f, (float)rnd.NextDouble(), rnd));
        }

        // Paint splats from a shared atlas; each decal picks its cell and colour through a property block.
        var decal = new Material("Paint Decal", ShaderFamily.Decal.Name) { MainTexture = SplatAtlas() };
        s.SharedMaterials.Add(decal);
        var quad = Primitives.Plane(1f, 1f);
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("Paint Decal");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = quad;
            r.SharedMaterial = decal;
            r.CastShadows = false;
            var block = new MaterialPropertyBlock();
            block.SetColor(ShaderProperties.Color, Color.FromHex("#FF4F9A").WithAlpha(0.55f + 0.45f * (float)rnd.NextDouble()));
            int cell = rnd.Next(0, 3);
            block.SetVector(ShaderProperties.TextureST, new Vector4(0.33f, 1f, cell * 0.33f, 0f));
            r.SetPropertyBlock(block);
            o.Transform.Position = new Vector3(-9f + 18f * (float)rnd.NextDouble(), 0.01f, -4f + 34f * (float)rnd.NextDouble());
            o.Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 360f, 0);
            o.Transform.LocalScale = Vector3.One * (0.9f + 1.3f * (float)rnd.NextDouble());
            s.Decals.Add(r);
        }

        // A beam, a bullet with a trail and a paint burst.
        var laser = new SceneObject("Laser").AddComponent<TwoPointLine>();
        laser.Material = beam;
        laser.Start = new Vector3(-6f, 1.1f, 19f);
        laser.End = new Vector3(6f, 1.1f, 19f);
        laser.Width = 0.2f;
        var bullet = Solid("Bullet", Primitives.Shared("Sphere"), s.PaintedMaterial, new Vector3(2.5f, 1.1f, 1f), Vector3.One * 0.3f);
        var trail = bullet.AddComponent<Trail>();
        trail.Time = 1f;
        trail.StartWidth = 0.25f;
        trail.StartColor = Color.FromHex("#FF4F9A");
        trail.EndColor = Color.FromHex("#FF4F9A").WithAlpha(0f);
        bullet.AddComponent<ShowcaseFlight>();
        var burst = new SceneObject("Paint Burst");
        burst.Transform.Position = new Vector3(-2.2f, 0.6f, 4f);
        var em = burst.AddComponent<ParticleEmitter>();
        em.Looping = true;
        em.Duration = 1.2f;
        em.EmissionRate = 45f;
        em.StartColor = Color.FromHex("#FF4F9A");
        em.StartSpeed = new FloatRange(1.5f, 3.5f);
        em.StartSize = new FloatRange(0.15f, 0.35f);
        em.Gravity = 0.6f;
        em.Shape = EmitterShape.Hemisphere;
        em.EndSize = 0.4f;
        em.EndAlpha = 0f;
        return s;
    }

    private static SceneObject Solid(string name, Mesh mesh, Material mat, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>A box standing on y = 0: the top as sub-mesh 0, the four sides as sub-mesh 1 (no bottom).</summary>
    private static Mesh PlatformMesh(float width, float length, float depth)
    {
        var b = new MeshBuilder("Platform");
        float w = width / 2, l = length / 2;
        b.Quad(new Vector3(-w, 0, -l), new Vector3(-w, 0, l), new Vector3(w, 0, l), new Vector3(w, 0, -l), Vec3.Up, Vector2.Zero, new Vector2(1, 1));
        b.NextSubMesh();
        void Side(Vector3 a, Vector3 c, Vector3 n)
        {
            var down = new Vector3(0, -depth, 0);
            b.Quad(a + down, a, c, c + down, n, Vector2.Zero, Vector2.One);
        }
        Side(new Vector3(w, 0, -l), new Vector3(-w, 0, -l), Vec3.Back);
        Side(new Vector3(-w, 0, l), new Vector3(w, 0, l), Vec3.Forward);
        Side(new Vector3(-w, 0, -l), new Vector3(-w, 0, l), Vec3.Left);
        Side(new Vector3(w, 0, l), new Vector3(w, 0, -l), Vec3.Right);
        return b.Build();
    }

    private static SkinnedMeshRenderer Human(HumanMeshes? crowd, Material mat, Vector3 position, float yaw, float scale, float phase, Random rnd)
    {
        var root = new SceneObject("Human");
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        root.Transform.LocalScale = Vector3.One * scale;
        // The game's humans are one colour each (their material); only the eyes keep a tone of their own.
        var white = Color.White;
        var look = new HumanoidLook { Skin = white, Shirt = white, Pants = white, Shoes = new Color(0.85f, 0.85f, 0.88f), HairColor = white, Accessories = HumanoidAccessories.None };
        var h = HumanoidBuilder.Build(root, look, new HumanoidOptions { BodyCollider = false, Ragdoll = false, Material = mat });
        // A running pose, each human at its own point of the stride.
        float swing = MathF.Sin(phase * MathF.Tau) * 35f;
        h.UpperArmLeft.LocalEulerAngles = new Vector3(swing, 0, 10);
        h.UpperArmRight.LocalEulerAngles = new Vector3(-swing, 0, -10);
        h.LowerArmLeft.LocalEulerAngles = new Vector3(-30, 0, 0);
        h.LowerArmRight.LocalEulerAngles = new Vector3(-30, 0, 0);
        h.UpperLegLeft.LocalEulerAngles = new Vector3(-swing * 0.8f, 0, 0);
        h.UpperLegRight.LocalEulerAngles = new Vector3(swing * 0.8f, 0, 0);
        h.LowerLegLeft.LocalEulerAngles = new Vector3(MathF.Max(0, swing) * 0.8f, 0, 0);
        h.LowerLegRight.LocalEulerAngles = new Vector3(MathF.Max(0, -swing) * 0.8f, 0, 0);
        h.Chest.LocalEulerAngles = new Vector3(8, 0, 0);
        h.Head.LocalEulerAngles = new Vector3(-8, (float)(rnd.NextDouble() - 0.5) * 30f, 0);
        var r = h.Renderer;
        // Crowd detail: a crowd member is a few dozen pixels tall, so the unit primitives give way to lighter
        // meshes of the same shape (lighter still at low detail); 300 of them stay cheap to transform. The
        // player, nearest the camera, keeps the full meshes.
        if (crowd != null)
            foreach (var part in r.Parts) part.Mesh = crowd.Swap(part.Mesh);
        root.AddComponent<BlobShadow>().Size = 1.2f;
        return r;
    }

    /// <summary>Lighter stand-ins for the unit primitives the humans are built of, by crowd detail.</summary>
    private sealed class HumanMeshes
    {
        private readonly Dictionary<Mesh, Mesh> _swap = new(ReferenceEqualityComparer.Instance);

        private HumanMeshes(bool low)
        {
            _swap[Primitives.Shared("Sphere")] = low ? Primitives.Sphere(0.5f, 7, 5) : Primitives.Sphere(0.5f, 10, 7);
            _swap[Primitives.Shared("Capsule")] = low ? Primitives.Capsule(0.5f, 2f, 6, 1) : Primitives.Capsule(0.5f, 2f, 8, 2);
            _swap[Primitives.Shared("Cylinder")] = low ? Primitives.Cylinder(0.5f, 2f, 8) : Primitives.Cylinder(0.5f, 2f, 12);
        }

        private static readonly HumanMeshes?[] s_cache = new HumanMeshes?[2];

        public static HumanMeshes For(int detail)
        {
            int d = detail <= 0 ? 0 : 1;
            return s_cache[d] ??= new HumanMeshes(d == 0);
        }

        public Mesh Swap(Mesh m) => _swap.GetValueOrDefault(m, m);
    }

    /// <summary>Three paint splats side by side (white, shaped by alpha).</summary>
    private static Texture SplatAtlas()
    {
        const int cell = 96;
        var t = new Texture("Splat Atlas", cell * 3, cell);
        var rnd = new Random(3);
        for (int c = 0; c < 3; c++)
        {
            var blobs = new List<(float X, float Y, float R)> { (0.5f, 0.5f, 0.26f + 0.04f * c) };
            int n = 7 + c * 2;
            for (int i = 0; i < n; i++)
            {
                float a = (float)rnd.NextDouble() * MathF.Tau, d = 0.22f + 0.18f * (float)rnd.NextDouble();
                blobs.Add((0.5f + MathF.Cos(a) * d, 0.5f + MathF.Sin(a) * d, 0.04f + 0.07f * (float)rnd.NextDouble()));
            }
            for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
            {
                float u = (x + 0.5f) / cell, v = (y + 0.5f) / cell, best = 0f;
                foreach (var (bx, by, br) in blobs)
                {
                    float d = MathF.Sqrt((u - bx) * (u - bx) + (v - by) * (v - by));
                    best = MathF.Max(best, Maths.Clamp01((br - d) / 0.015f + 0.5f));
                }
                t.SetPixel(c * cell + x, y, new Color(1, 1, 1, best));
            }
        }
        return t;
    }

    /// <summary>A few painted patches on the ground (red marks where the paint colour shows).</summary>
    private static Texture PaintMask()
    {
        const int size = 128;
        var t = new Texture("Paint Mask", size, size);
        var rnd = new Random(11);
        var spots = Enumerable.Range(0, 9).Select(_ => (X: (float)rnd.NextDouble(), Y: 0.35f + 0.6f * (float)rnd.NextDouble(), R: 0.02f + 0.03f * (float)rnd.NextDouble())).ToList();
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size, v = 1f - (y + 0.5f) / size, m = 0f;
            foreach (var (sx, sy, sr) in spots)
            {
                float d = MathF.Sqrt((u - sx) * (u - sx) * 4f + (v - sy) * (v - sy));
                m = MathF.Max(m, Maths.Clamp01((sr - d) / 0.006f + 0.5f));
            }
            t.SetPixel(x, y, new Color(m, 0, 0, 1));
        }
        return t;
    }

    /// <summary>A soft ripple pattern that tiles.</summary>
    private static Texture WaterTexture(int variant)
    {
        const int size = 64;
        var t = new Texture("Water " + variant, size, size) { Repeat = true };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = x * MathF.Tau / size, v = y * MathF.Tau / size;
            float w = 0.5f + 0.25f * MathF.Sin(u * variant + MathF.Sin(v * 2f)) + 0.25f * MathF.Sin(v * (3 - variant) + MathF.Cos(u * 2f));
            float k = 0.82f + 0.18f * w;
            t.SetPixel(x, y, new Color(k, k, k + 0.05f * (1 - w), 1));
        }
        return t;
    }
}
