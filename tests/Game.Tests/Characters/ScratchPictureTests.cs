/*
 * Opens a desktop window, stands three players side by side, runs 40 steps and saves a screenshot,
 * which is the test's result, as nothing is asserted. PITCH, DIST, YAW and GUNS are environment
 * variables that override the camera, the facing and the guns. The world is built inside the Open
 * callback and disposed after the picture is taken.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using TestSupport;
using Xunit;

namespace Game.Tests.Characters;

[Trait(Display.Category, Display.Name)]
public class ScratchPictureTests
{
    [Fact]
    public void Scratch()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        CombatWorld world = null!;
        host.Open(_ =>
        {
            world = CombatWorld.InRunningEngine();
            world.Combat.Steering = false;
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.FieldOfView = 40f;
            cam.BackgroundColor = Color.FromHex("#BDE7F5");
            cam.Transform.EulerAngles = new Vector3(float.Parse(Environment.GetEnvironmentVariable("PITCH") ?? "10"), 0, 0);
            // The angles must be set first, because Forward follows from them. Backing off along
            // it keeps (0, 1, 0) in the centre: pitch 0 and distance 9 give (0, 1, -9).
            cam.Transform.Position = new Vector3(0, 1f, 0) - cam.Transform.Forward * float.Parse(Environment.GetEnvironmentVariable("DIST") ?? "9");
            var light = new SceneObject("Light").AddComponent<DirectionalLight>();
            light.Transform.EulerAngles = new Vector3(50, -30, 0);
            int[] guns = (Environment.GetEnvironmentVariable("GUNS") ?? "0,1,2").Split(',').Select(int.Parse).ToArray();
            for (int i = 0; i < 3; i++)
            {
                var p = SceneObject.Instantiate<Player>(Assets.RequireTemplate(CharacterTemplates.Player(i)), new Vector3(-2f + i * 2f, 0, 0), Rotations.Euler(0, float.Parse(Environment.GetEnvironmentVariable("YAW") ?? "90"), 0), world.Level.Transform);
                // The players share one Skins, so the gun is chosen just before each Init. GUNS
                // needs at least three indices.
                world.Skins.CurrentGun.Value = world.Config.Shop.Guns[guns[i]];
                p.Init(world.Gameplay, world.Data, world.Config, world.Skins, world.Vibrations);
            }
        });
        host.Step(40);
        host.SaveScreenshot("/tmp/scratch.png");
        world.Dispose();
    }
}
