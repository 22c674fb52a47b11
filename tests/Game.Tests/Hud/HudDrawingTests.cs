/*
 * Draws the HUD's world and screen pieces in a real window and checks them by colour at chosen
 * pixels. The host's open callback loads the content, applies the Candy scheme and builds a small
 * scene by hand: ground, player, humans, boss with its bar, target arrow and an empty canvas. The
 * test then captures one picture for the arrow and the bar, spawns a paint splash on the canvas,
 * and captures a second for the splash. Both pictures are also saved as screenshots.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Glimmoth.Content;
using Glimmoth.Content.Templates.Hud;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;

namespace Game.Tests.Hud;

[Trait(Display.Category, Display.Name)]
public class HudDrawingTests
{
    /// <summary>
    /// Used twice, for the human's figure and for the arrow's target, so the arrow points at
    /// something that can be seen.
    /// </summary>
    private static readonly Vector3 HumanAt = new(3.4f, 0f, 5.2f);
    private static readonly Vector3 BossAt = new(-1.8f, 0f, 3.4f);

    /// <summary>
    /// With a parent the position is local to it, without one it is in the world; the scale is
    /// local in both cases.
    /// </summary>
    private static MeshRenderer Put(string name, string mesh, Material material, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(mesh);
        r.SharedMaterial = material;
        if (parent != null) r.Transform.LocalPosition = position;
        else r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        return r;
    }

    /// <summary>
    /// The root sits at ground level and the parts hang above it, so a position with Y = 0 stands
    /// the figure on the ground and the scale grows it from there.
    /// </summary>
    private static Transform Character(string name, Material material, Vector3 at, float scale = 1f)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(scale);
        Put(name + " body", "Capsule", material, new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.5f, 0.8f), root.Transform);
        Put(name + " head", "Sphere", material, new Vector3(0f, 2f, 0f), new Vector3(0.7f, 0.7f, 0.7f), root.Transform);
        return root.Transform;
    }

    [Fact]
    public void The_arrow_the_boss_bar_and_a_paint_splash_read_well_from_the_play_camera()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // These are filled in by the open callback and used after it, hence the null placeholders.
        TargetArrow arrow = null!;
        BossUI bar = null!;
        CConfig config = null!;
        Canvas screen = null!;
        host.Open(_ =>
        {
            GameContent.Load();
            HudTemplates.Register();
            // The schemes name their own drop pictures.
            GameFixture.AddConfigService(json =>
            {
                // Each scheme named here must have a configuration file under that key, or the
                // lookup throws before anything is drawn.
                foreach (var scheme in HudTemplates.SchemeDropColors.Keys)
                    json[$"ColorConfig/{scheme}.json"]["screenDrops"]!["sprites"] = new System.Text.Json.Nodes.JsonArray(
                        Enumerable.Range(0, HudTemplates.DropSpriteCount).Select(i => (System.Text.Json.Nodes.JsonNode)HudTemplates.DropSprite(scheme, i)).ToArray());
            });
            // Can be resolved only after AddConfigService has put the config object in place.
            config = App.Common.Resolve<CConfig>()!;
            var gameplay = new SceneObject(nameof(MGameplay)).AddComponent<MGameplay>();
            gameplay.InitColorScheme(config);
            // The pixel checks below compare with Candy's colours, so the materials must carry
            // that scheme before the picture is taken.
            gameplay.UpdateColorScheme(Assets.Require<ColorConfig>("Configs/ColorConfig/Candy"));
            var m = config.Material;
            var core = config.Core;

            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            cam.BackgroundColor = Color.FromHex("#9FD8EE");
            // The player stands at the origin, so the plain offset and default angle give the view
            // the following camera has at rest, with no look-ahead.
            cam.Transform.Position = core.CameraOffset;
            cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
            var light = new SceneObject("Light").AddComponent<DirectionalLight>();
            light.Intensity = 0.85f;
            light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
            RenderSettings.AmbientColor = new Color(0.42f, 0.43f, 0.48f);

            // The two boxes meet at -0.2: the side reaches from -3.2 to -0.2 and the top from
            // there to 0, the height the figures stand on.
            Put("Ground side", "Box", m.GroundSideMaterial, new(0, -1.7f, 4f), new(10, 3, 24));
            Put("Ground top", "Box", m.GroundTopMaterial, new(0, -0.1f, 4f), new(10, 0.2f, 24));
            var player = Character("Player", m.PlayerMaterial, Vector3.Zero);
            Put("Ring", "Cylinder", m.PlayerRingMaterial, new(0, 0.02f, 0), new(2.2f, 0.01f, 2.2f));
            Character("Human", m.BotMaterial, HumanAt);
            Character("Painted human", m.PaintedBotMaterial, new Vector3(-3.5f, 0f, 3f));

            var boss = HudWorld.MakeBoss(BossAt, 10);
            var bossRoot = boss.Transform;
            Put("Boss body", "Capsule", m.BossMaterial, new Vector3(0f, 1.35f, 0f), new Vector3(1.5f, 1.35f, 1.5f), bossRoot);
            Put("Boss head", "Sphere", m.BossMaterial, new Vector3(0f, 3.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), bossRoot);
            bar = SceneObject.Instantiate<BossUI>(Assets.RequireTemplate(HudTemplates.BossUIPath), bossRoot);
            bar.Init(boss);
            // Sets the bar to 6 / 10 = 0.6; the two sample points on the bar further down rely on
            // this split.
            boss.ReactiveHealth.Value = 6;

            arrow = SceneObject.Instantiate<TargetArrow>(Assets.RequireTemplate(HudTemplates.TargetArrowPath), player);
            arrow.Init(core);
            arrow.SetTarget(FixtureHuman.At(HumanAt));

            // The gameplay manager's screen canvas for the splashes.
            var canvasObj = SceneObject.Create("Screen drops", null, static o => new UiRect(o));
            // The object is created with a UiRect as its transform, which the canvas and the
            // splash under it are laid out by.
            screen = canvasObj.AddComponent<Canvas>();
            screen.SortOrder = 10;
            var scale = canvasObj.AddComponent<CanvasScale>();
            scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
            scale.ReferenceResolution = new Vector2(750f, 1334f);
            // At 0 the scale follows the width alone: a window 1500 wide gives 2, whatever its
            // height.
            scale.MatchWidthOrHeight = 0f;
        });
        // Lets the arrow, the bar and the camera settle for a few frames before the picture.
        host.Step(3);
        var camera = Camera.Main!;
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "hud-arrow-boss-bar.png"));
        var frame = host.Capture();

        Color At(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            // Screen points count Y from the bottom and picture rows from the top, so Y is turned
            // over: in a frame 1280 high, Y = 0 is row 1279. The function reads the first capture
            // only; the splash check uses its own.
            return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
        }

        // The arrow lies between the player and its target, in the scheme's arrow colour.
        var arrowColor = Assets.Require<ColorConfig>("Configs/ColorConfig/Candy").ArrowColor;
        // Samples a point slightly above the arrow's pivot and 0.1 along its direction, to land on
        // its upper face.
        var onArrow = At(arrow.Arrow.Transform.Position + new Vector3(0f, 0.07f, 0f) + arrow.Transform.Forward * 0.1f);
        Assert.True(CapturedFrame.Distance(onArrow, arrowColor) < 0.12f, $"arrow pixel {onArrow}, arrow colour {arrowColor}");
        // The bar: red over its filled part, the dark track over the rest.
        var corners = new Vector3[4];
        ((UiRect)bar.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their midpoint is the bar's centre, and 3 minus 0 is
        // its width. The points lie at 0.5 - 0.35 = 0.15 and 0.5 + 0.4 = 0.9 of the width, one on
        // each side of the 0.6 fill.
        var left = Vector3.Lerp(corners[0], corners[2], 0.5f) + (corners[3] - corners[0]) * -0.35f;
        var right = Vector3.Lerp(corners[0], corners[2], 0.5f) + (corners[3] - corners[0]) * 0.4f;
        var filled = At(left);
        var empty = At(right);
        // Loose limits on red and green, not an exact colour, leave room for blending at the
        // sampled pixel.
        Assert.True(filled.R > 0.8f && filled.G < 0.45f, $"filled part {filled}");
        Assert.True(empty.R < 0.5f && empty.G < 0.5f, $"empty part {empty}");

        // A splash in the scheme's paint over the same view.
        var splash = Pools.Spawn<UIScreenDrops>(Assets.RequireTemplate(HudTemplates.ScreenDrops3Path), parent: screen.Transform);
        // Single throws unless exactly one scheme matches; the slash keeps out a longer name that
        // merely ends in Candy.
        var candyScheme = config.Core.ColorConfigs.Single(c => c.AssetName.EndsWith("/Candy", StringComparison.Ordinal));
        splash.Init(candyScheme);
        // Gives the splash 30 frames to appear before it is sampled.
        host.Step(30);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "hud-screen-drops.png"));
        var splashed = host.Capture();
        // The centre of the first drop in screen pixels; its Y is turned over for the picture just
        // as in the function above.
        var drop = ((UiRect)splash.Drops[0].Transform).ScreenCenter();
        var paint = splashed.GetPixel((int)drop.X, splashed.Height - 1 - (int)drop.Y);
        var candy = candyScheme.PaintColor;
        Assert.True(CapturedFrame.Distance(paint, candy) < 0.15f, $"drop pixel {paint}, paint {candy}");
    }
}
