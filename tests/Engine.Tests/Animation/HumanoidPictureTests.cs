/*
 * Draws six humanoids in a desktop window and checks the result by pixel and by pose. BuildScene,
 * run by the host as it opens, sets up camera, light, ground and figures, and registers a physics
 * hook that turns the "limp" figure into a ragdoll. The test then steps 150 frames, saves a
 * screenshot, captures the frame and finds figures by name. It needs a display, and the names
 * given to Place have to match those lookups.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using TestSupport;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Built humanoids drawn from the game camera's distance and angle, posed by their clips and one as a ragdoll.</summary>
[Trait(Display.Category, Display.Name)]
public class HumanoidPictureTests
{
    private static readonly Color GroundColor = Color.FromHex("#8CCB7E");

    private static Humanoid Place(string name, Vector3 at, float yaw, HumanoidLook look, AnimationClip clip, float time)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var h = HumanoidBuilder.Build(root, look);
        var graph = new AnimationGraph();
        graph.Layer().State(clip.Name, clip);
        h.Animator.Graph = graph;
        // Play takes its start as a fraction, so seconds are divided by the clip's length: 0.5 s
        // into a 2 s clip is 0.25. The graph is set first because it holds the state that Play
        // names.
        h.Animator.Play(clip.Name, 0, time / clip.Length);
        return h;
    }

    private static void BuildScene(Runtime rt)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#BFE3F5");
        cam.FieldOfView = 40f;
        // The game camera: about 16 m from the action, looking down at 50 degrees.
        cam.Transform.EulerAngles = new Vector3(50, 0, 0);
        // Backs off 16 m along the view direction from a point 0.9 m above the origin, which puts
        // the camera about 13.2 m up. The rotation has to be set first because Forward comes from
        // it.
        cam.Transform.Position = new Vector3(0, 0.9f, 0) - cam.Transform.Forward * 16f;
        var light = new SceneObject("Light").AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50, 30, 0);
        RenderSettings.AmbientColor = new Color(0.45f, 0.45f, 0.5f);

        var ground = new SceneObject("Ground") { Layer = Layers.Require("Ground") };
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Shared("Plane");
        gr.SharedMaterial = new Material("Ground") { Color = GroundColor };
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        var slab = new SceneObject("GroundCollider") { Layer = Layers.Require("Ground") };
        // The plane is only drawn; this box, 1 m thick and centred at -0.5, has its top at height
        // 0, where the ragdoll lands.
        slab.Transform.Position = new Vector3(0, -0.5f, 0);
        slab.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);

        var clips = HumanoidClips.All();
        var blue = new HumanoidLook();
        var red = new HumanoidLook { Shirt = Color.FromHex("#E8413C"), Pants = Color.FromHex("#3A3F58"), Accessories = HumanoidAccessories.Cap, AccessoryColor = Color.FromHex("#FFD23F") };
        var big = new HumanoidLook { Height = 2.6f, Bulk = 1.3f, Shirt = Color.FromHex("#7B4BD6"), Accessories = HumanoidAccessories.Helmet | HumanoidAccessories.Belt, AccessoryColor = Color.FromHex("#9AA0A6") };
        var green = new HumanoidLook { Shirt = Color.FromHex("#2BB673"), Skin = Color.FromHex("#B9785A"), HairColor = Color.FromHex("#111111"), Accessories = HumanoidAccessories.Hair | HumanoidAccessories.Backpack };
        Place("idle", new Vector3(-2.2f, 0, 2f), 180, blue, clips["Idle"], 0.5f);
        Place("run", new Vector3(0, 0, 2f), 120, red, clips["Run"], 0.05f);
        Place("aim", new Vector3(2.2f, 0, 2f), 210, green, clips["Aim"], 0.1f);
        Place("dance", new Vector3(-2.2f, 0, -1.5f), 180, blue, clips["Dance"], 0.25f);
        Place("boss", new Vector3(0.3f, 0, -1.8f), 160, big, clips["Kick"], 0.5f);
        var limp = Place("limp", new Vector3(2.4f, 0.3f, -1.5f), 60, red, clips["Run"], 0f);
        rt.Loop.AddHook(FramePhase.Physics, () =>
        {
            // The hook runs in each physics phase, but the IsLimp test lets the push happen only
            // once. The impulse follows GoLimp so that it acts on the ragdoll.
            if (!limp.IsLimp && Clock.Time > 0.05f)
            {
                limp.GoLimp();
                limp.HitBodies[1].ApplyImpulse(new Vector3(0, 0, 10));
            }
        }, order: -10);
    }

    [Fact]
    public void Humanoids_read_clearly_from_the_game_camera_posed_and_as_a_ragdoll()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        host.Open(BuildScene);
        host.Step(150);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "humanoids.png"));
        // No step comes between this capture and the projections below, so the bones are still
        // where this frame drew them.
        var frame = host.Capture();
        Assert.True(frame.DistinctColors() >= 40, "the picture is flat");
        // The idle character's head and blue shirt are where the camera projects its bones.
        var cam = Camera.Main!;
        var idle = host.Runtime.Scene.FindByName("idle")!.GetComponent<Humanoid>()!;
        Color At(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            // Screen points count y from the bottom and captured rows from the top, hence the
            // flip: in a 720-row picture, y 0 reads row 719.
            return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
        }
        var head = At(idle.Head.TransformPoint(new Vector3(0, 0.2f, 0)));
        Assert.True(CapturedFrame.Distance(head, GroundColor) > 0.2f, $"head pixel {head} looks like ground");
        var shirt = At(idle.Spine.TransformPoint(new Vector3(0, 0.1f, 0.18f)));
        Assert.True(shirt.B > shirt.R + 0.1f, $"shirt pixel {shirt}");
        var limp = host.Runtime.Scene.FindByName("limp")!.GetComponent<Humanoid>()!;
        Assert.True(limp.Head.Position.Y < 0.8f, "the ragdoll lies on the ground");
    }
}
