using System.Numerics;
using Engine;
using Engine.Desktop;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using TestSupport;
using Xunit;

namespace Game.Tests.Characters;

/// <summary>The characters and props drawn from the game's camera, posed by their own animation.</summary>
[Trait(Display.Category, Display.Name)]
public class CharacterPictureTests
{
    private static Camera Camera(Vector3 lookAt, float distance, float pitch, float fov = 40f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.BackgroundColor = Color.FromHex("#BDE7F5");
        cam.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        cam.Transform.Position = lookAt - cam.Transform.Forward * distance;
        var light = new SceneObject("Light").AddComponent<DirectionalLight>();
        light.Intensity = 0.85f;
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientColor = new Color(0.46f, 0.47f, 0.52f);
        return cam;
    }

    private static Color At(Camera cam, CapturedFrame frame, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    [Fact]
    public void The_nine_outfits_hold_their_guns_and_read_apart()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        CombatWorld world = null!;
        var players = new List<Player>();
        Camera cam = null!;
        host.Open(_ =>
        {
            world = CombatWorld.InRunningEngine();
            world.Combat.Steering = false;
            cam = Camera(new Vector3(0, 0.9f, 1.4f), 15.5f, 30f);
            for (int i = 0; i < 9; i++)
            {
                var at = new Vector3(-2.4f + (i % 3) * 2.4f, 0, 4.2f - (i / 3) * 2.6f);
                var template = Assets.RequireTemplate(CharacterTemplates.Player(i));
                // Turned three-quarters to the camera, so each gun shows from the side.
                var p = SceneObject.Instantiate<Player>(template, at, Rotations.Euler(0, 125 + (i % 3) * 55, 0), world.Level.Transform);
                world.Skins.CurrentGun.Value = world.Config.Shop.Guns[i];
                p.Init(world.Gameplay, world.Data, world.Config, world.Skins, world.Vibrations);
                players.Add(p);
            }
        });
        host.Step(40);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "characters-outfits.png"));
        var frame = host.Capture();
        Assert.True(frame.DistinctColors() >= 60, "the picture is flat");
        Assert.All(players, p => Assert.True(p.RightHandGun.IsAlive(), "every outfit holds its gun"));
        world.Dispose();
    }
}
