using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.UI;

namespace Glimmoth.Content.Templates.Hud;

/// <summary>
/// The templates that follow the play on screen: the target arrow over the player, the boss's health bar and
/// three splashes of screen paint drops, with the paint-drop pictures of each colour scheme. <see cref="Register"/>
/// must run before the configuration loads, so that the core and UI colour configurations and the schemes can
/// name them.
/// </summary>
public static class HudTemplates
{
    public const string TargetArrowPath = "Hud/TargetArrow";
    public const string BossUIPath = "Hud/BossUI";
    public const string ScreenDrops1Path = "Hud/ScreenDrops1";
    public const string ScreenDrops2Path = "Hud/ScreenDrops2";
    public const string ScreenDrops3Path = "Hud/ScreenDrops3";

    public static IReadOnlyList<string> ScreenDropsPaths { get; } = [ScreenDrops1Path, ScreenDrops2Path, ScreenDrops3Path];

    /// <summary>Drop pictures per scheme: the white splats in each scheme's paint colour.</summary>
    public static IReadOnlyDictionary<string, Color> SchemeDropColors { get; } = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["Candy"] = Color.FromHex("#FF3D8B"),
        ["Grape"] = Color.FromHex("#9B5BFF"),
        ["Lime"] = Color.FromHex("#7BE22F"),
        ["Tangerine"] = Color.FromHex("#FF8A00"),
    };

    /// <summary>How many drop pictures each scheme has: as many as the largest splash has images.</summary>
    public const int DropSpriteCount = 6;

    /// <summary>The registered name of a scheme's drop picture, such as "Art/Drops/Candy/Splat1".</summary>
    public static string DropSprite(string scheme, int index) => $"Art/Drops/{scheme}/Splat{index + 1}";

    // Arrow: how far in front of the player it floats, and how high above the ground.
    private const float ArrowDistance = 1.55f;
    private const float ArrowHeight = 0.12f;

    // The boss bar, in canvas units, and the world size of one unit.
    private static readonly Vector2 BarSize = new(180f, 28f);
    private const float BarUnit = 0.01f;
    // Half a metre over the boss's head.
    private const float BarHeight = Characters.BossTemplates.Height + 0.5f;
    private static readonly Color BarFillColor = Color.FromHex("#FF3B3B");

    // Drops let a little of the play show through; their sizes are in the windows' 750×1334 reference units.
    private const float DropAlpha = 0.92f;

    /// <summary>
    /// Registers the templates and the drop pictures (again after the registry was cleared). The UI templates need
    /// UI rectangles at their roots, so they are built here, dormant: after the pictures and the shared materials.
    /// </summary>
    public static void Register()
    {
        var pictures = SchemeDropColors.SelectMany(p => Enumerable.Range(0, DropSpriteCount).Select(i => (Scheme: p.Key, Color: p.Value, Index: i))).ToArray();
        var drawn = new Sprite[pictures.Length];
        Parallel.For(0, pictures.Length, k => drawn[k] = Art.Art.Splat(pictures[k].Index, pictures[k].Color));
        for (int k = 0; k < pictures.Length; k++) Assets.Register(DropSprite(pictures[k].Scheme, pictures[k].Index), drawn[k]);

        Assets.RegisterTemplate(TargetArrowPath, BuildTargetArrow);
        Assets.RegisterTemplate(new Template(BossUIPath, BuildBossUI()));
        Assets.RegisterTemplate(new Template(ScreenDrops1Path, BuildScreenDrops("ScreenDrops1", Splash1)));
        Assets.RegisterTemplate(new Template(ScreenDrops2Path, BuildScreenDrops("ScreenDrops2", Splash2)));
        Assets.RegisterTemplate(new Template(ScreenDrops3Path, BuildScreenDrops("ScreenDrops3", Splash3)));
    }

    // ---------------- target arrow ----------------

    // The root turns to face the target; the visible arrow floats in front of the player, just above the ground.
    private static void BuildTargetArrow(SceneObject root)
    {
        root.Transform.LocalPosition = new Vector3(0f, ArrowHeight, 0f);
        var arrow = new SceneObject("Arrow", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0f, ArrowDistance);
        var renderer = arrow.AddComponent<MeshRenderer>();
        renderer.Mesh = ArrowMesh();
        renderer.SharedMaterial = Assets.Require<Material>("Materials/Arrow");
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        root.AddComponent<TargetArrow>().Setup(arrow);
    }

    /// <summary>A flat, slightly raised arrow pointing along +z: a short shaft and a wide head, its tail at the origin.</summary>
    public static Mesh ArrowMesh()
    {
        // Outline in the ground plane (x, z), counter-clockwise seen from above.
        Vector2[] outline =
        [
            new(-0.16f, -0.35f), new(0.16f, -0.35f), new(0.16f, 0.05f), new(0.42f, 0.05f),
            new(0f, 0.55f), new(-0.42f, 0.05f), new(-0.16f, 0.05f),
        ];
        const float thickness = 0.07f;
        var b = new MeshBuilder("TargetArrow");
        var top = outline.Select(p => b.Vertex(new Vector3(p.X, thickness, p.Y), Vec3.Up, new Vector2(p.X + 0.5f, p.Y + 0.5f))).ToArray();
        // The shaft (0..3 with 6) and the head (2..6) are convex: fans over each.
        b.Triangle(top[0], top[1], top[2]);
        b.Triangle(top[0], top[2], top[6]);
        b.Triangle(top[3], top[4], top[5]);
        b.Triangle(top[2], top[3], top[5]);
        b.Triangle(top[2], top[5], top[6]);
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            var normal = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            b.Quad(new Vector3(p.X, 0f, p.Y), new Vector3(p.X, thickness, p.Y), new Vector3(q.X, thickness, q.Y), new Vector3(q.X, 0f, q.Y),
                normal, Vector2.Zero, Vector2.One);
        }
        return b.Build();
    }

    // ---------------- boss bar ----------------

    // A world-space canvas above the boss's head: a dark track and a red fill that shrinks from the right.
    private static SceneObject BuildBossUI()
    {
        var barObj = SceneObject.Create("BossUI", null, static o => new UiRect(o), dormantRoot: true);
        var bar = (UiRect)barObj.Transform;
        bar.SizeDelta = BarSize;
        bar.LocalScale = new Vector3(BarUnit);
        bar.LocalPosition = new Vector3(0f, BarHeight, 0f);
        barObj.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;

        var track = Image("Track", bar, "Art/UI/BarTrack", Color.White);
        track.Kind = ImageKind.Sliced;
        track.BorderScale = BarSize.Y / 44f;
        var fill = Image("Fill", bar, "Art/UI/BarFill", BarFillColor);
        fill.Kind = ImageKind.Sliced;
        fill.BorderScale = BarSize.Y / 44f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 1f;

        barObj.AddComponent<BossUI>().Setup(fill);
        return barObj;
    }

    private static UiImage Image(string name, UiRect parent, string sprite, Color color)
    {
        var obj = SceneObject.Create(name, parent, static o => new UiRect(o));
        ((UiRect)obj.Transform).Stretch();
        var image = obj.AddComponent<UiImage>();
        image.Sprite = Assets.Require<Sprite>(sprite);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    // ---------------- screen drops ----------------

    /// <summary>One drop of a splash: where on the screen (0..1 of width and height), its size in reference units and its turn.</summary>
    private readonly record struct Drop(float X, float Y, float Size, float Angle);

    // Three arrangements, mostly toward the edges so the play stays visible through the middle.
    private static readonly Drop[] Splash1 =
    [
        new(0.12f, 0.84f, 560f, 20f), new(0.92f, 0.5f, 470f, -35f), new(0.18f, 0.12f, 520f, 110f),
    ];

    private static readonly Drop[] Splash2 =
    [
        new(0.86f, 0.88f, 540f, -10f), new(0.04f, 0.5f, 440f, 75f), new(0.8f, 0.1f, 560f, 160f), new(0.42f, 0.98f, 300f, 40f),
    ];

    private static readonly Drop[] Splash3 =
    [
        new(0.08f, 0.92f, 430f, 0f), new(0.95f, 0.74f, 400f, 60f), new(0.02f, 0.36f, 460f, -40f),
        new(0.97f, 0.26f, 440f, 130f), new(0.45f, 0.02f, 400f, 200f), new(0.6f, 0.97f, 260f, -80f),
    ];

    private static SceneObject BuildScreenDrops(string name, Drop[] layout)
    {
        var canvasObj = SceneObject.Create(name, null, static o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)canvasObj.Transform;
        rect.Stretch();
        var group = canvasObj.AddComponent<UiGroup>();
        group.BlocksTouches = false;
        group.Interactable = false;
        var images = new List<UiImage>(layout.Length);
        for (int i = 0; i < layout.Length; i++)
        {
            var d = layout[i];
            var obj = SceneObject.Create("Drop" + (i + 1), rect, static o => new UiRect(o));
            var r = (UiRect)obj.Transform;
            r.Set(new Vector2(d.X, d.Y), new Vector2(d.X, d.Y), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(d.Size, d.Size));
            r.LocalRotation = Rotations.Euler(0f, 0f, d.Angle);
            var image = obj.AddComponent<UiImage>();
            image.Color = new Color(1f, 1f, 1f, DropAlpha);
            image.RaycastTarget = false;
            images.Add(image);
        }
        canvasObj.AddComponent<UIScreenDrops>().Setup(images, group);
        return canvasObj;
    }
}
