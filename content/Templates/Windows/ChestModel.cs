using System.Numerics;
using Engine;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The chest room's 3D chest, in chest units (one unit is the chest's width): a wooden box with metal bands
/// and a gold lock under a rounded lid hinged along its back edge, gold treasure heaped inside, and its
/// animations. The animator's base layer holds the closed pose ("UILootboxIdle"), the attention pulse
/// ("Scale") and the opening ("Open", which throws the lid back and lets the particles go); a second layer
/// bobs the chest and sways it from side to side in its own "UILootboxIdle", so chests started at different
/// times idle out of step and a "Default" that resets the base layer leaves the sway where it was.
/// </summary>
public static class ChestModel
{
    public const string IdleState = UILootboxItem.IdleState;
    public const string ScaleState = "UILootboxScale";
    public const string OpenState = "UILootboxOpen";
    public const string DefaultTrigger = UILootboxItem.DefaultTrigger;
    public const string ScaleTrigger = UILootboxItem.ScaleTrigger;
    public const string OpenTrigger = UILootboxItem.OpenTrigger;

    public const float Width = 1f, Depth = 0.7f, BodyHeight = 0.5f;
    /// <summary>The lid is half a cylinder across the chest's depth.</summary>
    public const float LidRadius = Depth / 2f;
    /// <summary>The lid's angle when thrown open, degrees about the hinge.</summary>
    public const float OpenLidAngle = 112f;
    /// <summary>The base turn of the chest, degrees, so it shows a side as well as its front.</summary>
    public const float Yaw = 18f;

    /// <summary>The names of the chest's parts under the object the model is built on (the animator's paths append to them).</summary>
    public const string BobName = "Bob", PulseName = "Pulse", ModelName = "Model", BodyName = "Body", LidName = "Lid", LidMeshName = "LidMesh";

    private static Mesh? s_body, s_lid;
    private static Material? s_wood, s_woodDark, s_metal, s_gold;
    private static AnimationGraph? s_graph;
    private static string? s_graphRoot;

    private static Material Lit(string name, Color color, float glow)
    {
        var m = new Material(name) { Color = color };
        m.SetColor(ShaderProperties.EmissionColor, new Color(color.R * glow, color.G * glow, color.B * glow, 1f));
        return m;
    }

    private static Material Wood => s_wood ??= Lit("Chest Wood", Color.FromHex("#A95E2C"), 0.12f);
    private static Material WoodDark => s_woodDark ??= Lit("Chest Wood Dark", Color.FromHex("#5E3318"), 0.1f);
    private static Material Metal => s_metal ??= Lit("Chest Bands", Color.FromHex("#9AA5B8"), 0.12f);
    private static Material Gold => s_gold ??= Lit("Chest Gold", Palette.Gold, 0.2f);

    /// <summary>
    /// Builds the model under <paramref name="chest"/> (on <paramref name="layer"/>, casting and taking no
    /// shadows): Bob, then Pulse, then Model (lowered so the chest turns and pulses about its middle) with the
    /// body and the lid on its hinge.
    /// </summary>
    public static void Build(SceneObject chest, int layer)
    {
        var bob = Part(chest.Transform, BobName, layer);
        bob.Transform.LocalEulerAngles = new Vector3(0f, Yaw, 0f);
        var pulse = Part(bob.Transform, PulseName, layer);
        var model = Part(pulse.Transform, ModelName, layer);
        model.Transform.LocalPosition = new Vector3(0f, -(BodyHeight + LidRadius) / 2f, 0f);

        Renderer(Part(model.Transform, BodyName, layer), BodyMesh(), Wood, Metal, Gold, WoodDark);
        var lid = Part(model.Transform, LidName, layer);
        lid.Transform.LocalPosition = new Vector3(0f, BodyHeight, Depth / 2f);
        Renderer(Part(lid.Transform, LidMeshName, layer), LidMesh(), Wood, Metal, Gold, WoodDark);
    }

    private static SceneObject Part(Transform parent, string name, int layer) => new(name, parent) { Layer = layer };

    private static void Renderer(SceneObject obj, Mesh mesh, params Material[] materials)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        // Window models take no part in the level's shadows.
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    // ---------------- meshes ----------------

    private static Matrix4x4 At(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// The body standing on y = 0: wood, then the metal bands and rims, then the gold lock plate and the treasure
    /// on top, then the dark plank grooves and keyhole.
    /// </summary>
    private static Mesh BodyMesh() => s_body ??= BuildBody();

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder("Chest Body");
        var box = Primitives.Shared("Box");
        const float h = BodyHeight, w = Width, d = Depth;
        b.Append(box, At(new Vector3(w, h, d), new Vector3(0f, h / 2f, 0f)));
        b.NextSubMesh();
        foreach (float x in new[] { -0.3f, 0.3f })
            b.Append(box, At(new Vector3(0.09f, h + 0.02f, d + 0.03f), new Vector3(x, h / 2f, 0f)));
        b.Append(box, At(new Vector3(w + 0.03f, 0.06f, d + 0.03f), new Vector3(0f, 0.03f, 0f)));
        b.Append(box, At(new Vector3(w + 0.02f, 0.045f, d + 0.02f), new Vector3(0f, h - 0.0225f, 0f)));
        b.NextSubMesh();
        b.Append(box, At(new Vector3(0.17f, 0.2f, 0.05f), new Vector3(0f, h - 0.09f, -d / 2f - 0.02f)));
        // The treasure, inside the lid's sweep: a gold bed with a heap of coins, seen only once the lid is open.
        b.Append(box, At(new Vector3(w - 0.12f, 0.06f, d - 0.12f), new Vector3(0f, h, 0f)));
        var ball = Primitives.Shared("Sphere");
        foreach (var (x, y, z, r) in new[]
                 {
                     (-0.22f, 0.05f, 0.02f, 0.16f), (0.2f, 0.05f, -0.04f, 0.17f), (0f, 0.08f, 0.04f, 0.2f),
                     (-0.05f, 0.04f, -0.14f, 0.12f), (0.32f, 0.03f, 0.12f, 0.1f), (-0.36f, 0.03f, -0.1f, 0.1f),
                 })
            b.Append(ball, At(new Vector3(r * 1.6f, r, r * 1.4f), new Vector3(x, h + y, z)));
        b.NextSubMesh();
        // Dark grooves between the planks, all round, and the lock's keyhole.
        foreach (float y in new[] { h * 0.36f, h * 0.68f })
            b.Append(box, At(new Vector3(w + 0.008f, 0.018f, d + 0.008f), new Vector3(0f, y, 0f)));
        b.Append(box, At(new Vector3(0.045f, 0.075f, 0.02f), new Vector3(0f, h - 0.11f, -d / 2f - 0.05f)));
        return b.Build();
    }

    /// <summary>
    /// The lid in hinge space (the hinge along x at the origin, the lid over −z): a half cylinder of wood with
    /// its end caps, two metal bands over it, a gold hasp at its front, and the dark underside that shows when
    /// it is open.
    /// </summary>
    private static Mesh LidMesh() => s_lid ??= BuildLid();

    private static Mesh BuildLid()
    {
        var b = new MeshBuilder("Chest Lid");
        const int segments = 18;
        const float w = Width, r = LidRadius;
        Shell(b, -w / 2f, w / 2f, r, segments, caps: true);
        b.NextSubMesh();
        foreach (float x in new[] { -0.3f, 0.3f }) Shell(b, x - 0.045f, x + 0.045f, r + 0.015f, segments, caps: true);
        b.NextSubMesh();
        b.Append(Primitives.Shared("Box"), At(new Vector3(0.13f, 0.14f, 0.04f), new Vector3(0f, 0.02f, -2f * r - 0.03f)));
        b.NextSubMesh();
        // The underside, facing down (and into the chest when closed).
        b.Quad(new Vector3(-w / 2f, 0.001f, 0f), new Vector3(-w / 2f, 0.001f, -2f * r), new Vector3(w / 2f, 0.001f, -2f * r),
            new Vector3(w / 2f, 0.001f, 0f), Vec3.Down, Vector2.Zero, Vector2.One);
        return b.Build();
    }

    // Half a cylinder along x from x0 to x1: the arc runs from the hinge (angle 0, z = 0) over the top to the front edge (z = −2r0).
    private static void Shell(MeshBuilder b, float x0, float x1, float radius, int segments, bool caps)
    {
        float r0 = LidRadius;
        Vector3 Arc(float x, float a) => new(x, radius * MathF.Sin(a), -r0 + radius * MathF.Cos(a));
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var n0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var n1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            int p = b.Vertex(Arc(x0, a0), n0, new Vector2(0f, (float)i / segments));
            int q = b.Vertex(Arc(x1, a0), n0, new Vector2(1f, (float)i / segments));
            int s = b.Vertex(Arc(x1, a1), n1, new Vector2(1f, (float)(i + 1) / segments));
            int t = b.Vertex(Arc(x0, a1), n1, new Vector2(0f, (float)(i + 1) / segments));
            b.Triangle(p, q, s);
            b.Triangle(p, s, t);
        }
        if (!caps) return;
        foreach (var (x, n) in new[] { (x0, Vec3.Left), (x1, Vec3.Right) })
        {
            int centre = b.Vertex(new Vector3(x, 0f, -r0), n, new Vector2(0.5f, 0f));
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
                int p = b.Vertex(Arc(x, a0), n, new Vector2(0.5f + MathF.Cos(a0) / 2f, MathF.Sin(a0)));
                int q = b.Vertex(Arc(x, a1), n, new Vector2(0.5f + MathF.Cos(a1) / 2f, MathF.Sin(a1)));
                b.Triangle(centre, p, q);
            }
        }
    }

    // ---------------- animations ----------------

    /// <summary>
    /// The chest's animation graph, its paths starting at <paramref name="chestPath"/> (the chest object below the
    /// animator's object) and <paramref name="particlesPath"/> (the particles the opening lets go). Shared by
    /// every chest built with the same paths.
    /// </summary>
    public static AnimationGraph Graph(string chestPath, string particlesPath)
    {
        string key = chestPath + "|" + particlesPath;
        if (s_graph != null && s_graphRoot == key) return s_graph;
        string bob = chestPath + "/" + BobName, pulse = bob + "/" + PulseName, lid = pulse + "/" + ModelName + "/" + LidName;

        var closed = new AnimationClip("ChestClosed", 1f, loop: true)
            .Property(pulse, "localScale", Curve.Constant(0f, 1f, 1f))
            .Property(lid, "localEulerAngles.x", Curve.Constant(0f, 1f, 0f));
        // A hop that rattles the lid: it calls the player's eye to a closed chest.
        var scale = new AnimationClip("ChestScale", 0.55f)
            .Property(pulse, "localScale", Curve.Smooth((0f, 1f), (0.16f, 1.16f), (0.32f, 0.95f), (0.45f, 1.03f), (0.55f, 1f)))
            .Property(lid, "localEulerAngles.x", Curve.Smooth((0f, 0f), (0.14f, 14f), (0.26f, 0f), (0.36f, 6f), (0.46f, 0f), (0.55f, 0f)));
        // Squash, spring up with the lid thrown back, settle; the particles go with the lid.
        var open = new AnimationClip("ChestOpen", 0.6f)
            .Property(pulse, "localScale", Curve.Smooth((0f, 1f), (0.1f, 0.86f), (0.26f, 1.18f), (0.42f, 0.97f), (0.6f, 1f)))
            .Property(lid, "localEulerAngles.x", Curve.Smooth((0f, 0f), (0.12f, -4f), (0.3f, OpenLidAngle + 10f), (0.45f, OpenLidAngle - 4f), (0.6f, OpenLidAngle)))
            .Property(particlesPath, "active", Curve.Constant(0f, 0.6f, 1f));
        var bobbing = new AnimationClip("ChestBob", 2.4f, loop: true)
            .Property(bob, "localPosition.y", Curve.Smooth((0f, 0f), (0.6f, 0.035f), (1.2f, 0f), (1.8f, -0.02f), (2.4f, 0f)))
            .Property(bob, "localEulerAngles.y", Curve.Smooth((0f, Yaw), (0.6f, Yaw + 5f), (1.2f, Yaw), (1.8f, Yaw - 5f), (2.4f, Yaw)));

        var graph = new AnimationGraph("Chest")
            .Parameter(DefaultTrigger, ParameterKind.Trigger)
            .Parameter(ScaleTrigger, ParameterKind.Trigger)
            .Parameter(OpenTrigger, ParameterKind.Trigger);
        var baseLayer = graph.Layer("Base");
        baseLayer.State(IdleState, closed).To(ScaleState, 0.05f).When(ScaleTrigger);
        baseLayer.State(ScaleState, scale).To(IdleState, 0.1f).HasExitTime = true;
        baseLayer.State(OpenState, open);
        // "Default" always takes effect, even in the closed pose (which it restarts), so it never lingers.
        var reset = baseLayer.FromAny(IdleState, 0f).When(DefaultTrigger);
        reset.CanTransitionToSelf = true;
        baseLayer.FromAny(OpenState, 0f).When(OpenTrigger);
        graph.Layer("Sway").State(IdleState, bobbing);

        s_graph = graph;
        s_graphRoot = key;
        return graph;
    }
}
