/*
 * Renders staged scenes in a real window and checks them by reading pixels back, alongside a few
 * checks on object state. Each test opens a DesktopHost, builds a CombatWorld inside the Open
 * callback, steps frames so animation and physics advance, then saves a screenshot and captures
 * the frame for its assertions. Nothing steps between screenshot and capture, so a failed colour
 * check can be compared with the saved picture. The helpers project a world point through the
 * test's camera to find the pixels to read, so camera, objects and frame must belong to the same
 * moment. The world brings no headless host here, so frames are stepped on the window's host and
 * not through CombatWorld.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;
using Zanthope.Common.Extensions;
using TestSupport;
using Xunit;

namespace Game.Tests.Characters;

/// <summary>The characters and props drawn from the game's camera, posed by their own animation.</summary>
[Trait(Display.Category, Display.Name)]
public class CharacterPictureTests
{
    /// <summary>
    /// Builds the camera, one directional light and the ambient colour together, so a scene calls
    /// it once. The rotation is set before the position because Forward comes from it; stepping
    /// back along Forward puts lookAt in the middle of the view. At pitch 33 and distance 14 the
    /// camera ends about 7.6 units from lookAt vertically and 11.7 horizontally.
    /// </summary>
    private static Camera Camera(Vector3 lookAt, float distance, float pitch, float fov = 40f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.BackgroundColor = Color.FromHex("#BDE7F5");
        cam.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        cam.Transform.Position = lookAt - cam.Transform.Forward * distance;
        var light = new SceneObject("Light").AddComponent<DirectionalLight>();
        light.Intensity = 0.56f;
        light.ShadowStrength = 0.45f;
        light.Transform.EulerAngles = new Vector3(55, -35, 0);
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
        return cam;
    }

    /// <summary>
    /// Screen points count Y up from the bottom while frame rows count down from the top, hence the
    /// flip: in a frame 720 high, a Y of 100 reads row 619. Clamping makes a point outside the
    /// picture read the nearest border pixel instead of indexing out of range.
    /// </summary>
    private static Color At(Camera cam, CapturedFrame frame, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        int x = Math.Clamp((int)p.X, 0, frame.Width - 1), y = Math.Clamp(frame.Height - 1 - (int)p.Y, 0, frame.Height - 1);
        return frame.GetPixel(x, y);
    }

    [Fact]
    public void The_nine_outfits_hold_their_guns_and_read_apart()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Filled in by the callback below. Open has run it by the time it returns, so these are
        // set for the code that follows.
        CombatWorld world = null!;
        var players = new List<Player>();
        Camera cam = null!;
        host.Open(_ =>
        {
            world = CombatWorld.InRunningEngine();
            world.Combat.Steering = false;
            cam = Camera(new Vector3(0, 0.8f, 1.6f), 14f, 33f);
            for (int i = 0; i < 9; i++)
            {
                // Three columns 2.1 apart and three rows 2.4 apart, filled left to right from the
                // far row. For i = 5 the column is 2 and the row 1, giving (2.1, 0, 1.6).
                var at = new Vector3(-2.1f + (i % 3) * 2.1f, 0, 4f - (i / 3) * 2.4f);
                var template = Assets.RequireTemplate(CharacterTemplates.Player(i));
                // Turned three-quarters to the camera, so each gun shows from the side.
                var p = SceneObject.Instantiate<Player>(template, at, Rotations.Euler(0, 125 + (i % 3) * 55, 0), world.Level.Transform);
                // Each holds its own gun: a skins contract of its own.
                var skins = new SceneObject("Skins " + i).Get<CSkins>();
                // Clothes and guns share the index, so the shop configuration needs at least nine
                // of each. Both are chosen before Init, the order SpawnPlayer keeps too.
                skins.CurrentClothes.Value = world.Config.Shop.Clothes[i];
                skins.CurrentGun.Value = world.Config.Shop.Guns[i];
                p.Init(world.Gameplay, world.Data, world.Config, skins, world.Vibrations);
                // These players never become Combat.Player, so the driver neither moves them nor
                // fires for them and they stay on their grid places.
                players.Add(p);
            }
        });
        host.Step(40);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "characters-outfits.png"));
        var frame = host.Capture();
        Assert.True(frame.DistinctColors() >= 60, "the picture is flat");
        Assert.All(players, p => Assert.True(p.RightHandGun.IsAlive(), "every outfit holds its gun"));
        // One model per hand, however the guns were chosen.
        Assert.All(players, p => Assert.Equal(p.LeftHandGun.IsAlive() ? 2 : 1, p.GetComponentsInChildren<Gun>().Length));
        // With no headless host this only closes the log capture; the window itself is closed by
        // the using declaration when the test returns.
        world.Dispose();
    }

    [Fact]
    public void The_fixture_level_mid_fight_shows_lit_characters_blob_shadows_and_paint()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        CombatWorld world = null!;
        Player player = null!;
        var crowd = new List<MAHuman>();
        BigHuman boss = null!;
        Bomb barrel = null!;
        Camera cam = null!;
        host.Open(_ =>
        {
            // The ground and the walkable grid both run from -22 to 22 on x and z, so the
            // positions below must stay inside that.
            world = CombatWorld.InRunningEngine(groundSize: 44f);
            var core = world.Core;
            var scheme = core.ColorConfigs[0];
            cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            // The same colour as the fog set below, so distant ground fades into the background
            // without a visible edge.
            cam.BackgroundColor = scheme.FogLightningColor;
            // The play camera's offset and angle, looking a little ahead of the player as it does while it follows.
            cam.Transform.Position = new Vector3(0, 0, -1.5f) + core.CameraOffset;
            cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0, 0);
            var sun = new SceneObject("Directional Light");
            var light = sun.AddComponent<DirectionalLight>();
            light.Intensity = 0.56f;
            light.ShadowStrength = 0.45f;
            sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
            RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
            RenderSettings.Fog = true;
            RenderSettings.FogColor = scheme.FogLightningColor;
            RenderSettings.FogStart = core.GameplayFogStart;
            RenderSettings.FogEnd = core.GameplayFogEnd;
            // Firing also relies on Steering, left at its default of true: the steering tick,
            // every 0.2 seconds, picks the nearest standing target and sets HasTarget when it is
            // within the weapon's bullet distance. With Steering off the driver would pick no
            // target.
            world.Combat.AutoFire = true;
            world.Combat.Paint = true;
            world.Combat.PaintColor = scheme.PaintColor;

            // The player comes before the others because PlaceBoss reads Combat.Player without a
            // null check, and the spawned humans take it as their move target.
            player = world.SpawnPlayer(new Vector3(0, 0, -2f), gun: 3);
            // A fixed seed gives the same crowd layout on each run, which the counts asserted
            // below depend on.
            var rnd = new Random(5);
            for (int i = 0; i < 26; i++)
            {
                // x falls in -5 to 5 and z in 2 to 6; draws of 0.25 and 0.5 give x = -2.5 and z =
                // 4.
                var at = new Vector3(-5f + (float)rnd.NextDouble() * 10f, 0, 2f + (float)rnd.NextDouble() * 4f);
                crowd.Add(world.SpawnHuman(at, awake: true));
            }
            // Left out of the crowd list, so the blast and the painted count below concern only
            // the 26 ordinary humans.
            world.SpawnHuman(new Vector3(3.4f, 0, 5f), bot: "BotBig", big: true, awake: true);
            world.PlaceGunHuman(new Vector3(4.4f, 0, 7.2f));
            world.PlaceGrenadeHuman(new Vector3(-4.4f, 0, 7.4f));
            barrel = world.PlaceBarrel(new Vector3(-2.9f, 0, 1.6f));
            // Two layers of three: cube 4 has column 1 and layer 1, so it sits at x = 4.22 and y =
            // 1.07.
            for (int i = 0; i < 6; i++)
                world.PlaceCube(new Vector3(3.5f + (i % 3) * 0.72f, 0.35f + (i / 3) * 0.72f, 0.6f));
            boss = world.PlaceBoss(new Vector3(0.3f, 0, 7.6f), "BossBrute");
        });
        // The fight runs: the crowd closes in, the fan gun paints the front rows and leaves splats behind.
        host.Step(95, 1f / 50f);
        // A barrel's worth of paint on a few more, pushed off their feet as a blast does.
        var blasted = crowd.Where(h => !h.IsPainted && h.Transform.Parent == world.Level.Transform).Take(4).ToList();
        // The ToList above matters: a lazy query would run again in the second loop, and its
        // IsPainted test could then choose different humans from those painted here.
        foreach (var h in blasted) h.ApplyBombPaint();
        host.Step(1, 1f / 50f);
        // Each human gets its own blast point, about 2.1 units away on the same side, so the
        // bodies are thrown in the same direction.
        foreach (var h in blasted) h.ApplyBombExplosion(300f, h.Transform.Position + new Vector3(-1.5f, 0, -1.5f), 4f, 5f);
        host.Step(12, 1f / 50f);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "characters-fight.png"));
        var frame = host.Capture();

        Assert.True(frame.DistinctColors() >= 120, "the picture is flat");
        Assert.Empty(world.Log.Errors);
        var scheme = world.Core.ColorConfigs[0];
        // The player reads in its own colour, the boss in its, a painted body in the paint colour.
        Assert.True(NearAround(cam, frame, player.UpperBody.Position + new Vector3(0, 0.1f, 0), scheme.PlayerColor, 0.3f), "the player in its colour");
        int paintedSeen = crowd.Count(h => h.IsPainted && h.Ragdoll != null && NearAround(cam, frame, h.Ragdoll.Bones[1].Transform.Position, scheme.PaintedBotColor, 0.3f));
        // The blast accounts for at most four bodies, so reaching five needs at least one human
        // painted during the fight itself.
        Assert.True(paintedSeen >= 5, $"painted bodies in the paint colour ({paintedSeen})");
        var chest = boss.SkinMeshRenderer.Bones.First(b => b.Name == "Chest");
        // Below the chest: from the play camera a lifted human may lie across the chest itself.
        Assert.True(NearAround(cam, frame, chest.Position + new Vector3(0, -0.6f, 0), scheme.BossColor, 0.3f), "the boss in its colour");
        // Shaded: the lit and the unlit side of the boss differ.
        var left = At(cam, frame, chest.Position + new Vector3(-0.9f, -0.4f, 0));
        var right = At(cam, frame, chest.Position + new Vector3(0.9f, -0.4f, 0));
        // Two points 1.8 apart across the body: with flat, unlit drawing they would come out the
        // same colour.
        Assert.True(CapturedFrame.Distance(left, right) > 0.03f, $"the boss is shaded ({left} vs {right})");
        // Blob shadows darken the ground round the feet of the standing humans.
        var ground = At(cam, frame, new Vector3(0, 0, -4.5f));
        // The driver's list keeps humans that are gone, so liveness is tested before anything is
        // read. The sample lies 0.42 in front of the feet and just above the ground, and must be
        // at least 0.05 darker than open ground behind the player's start.
        int shaded = world.Combat.Humans.OfType<Component>().Count(c => c.IsAlive() && c is MAHuman { IsRagdoll: false, IsDead: false }
            && At(cam, frame, c.Transform.Position + new Vector3(0, 0.01f, -0.42f)).Grayscale < ground.Grayscale - 0.05f);
        Assert.True(shaded >= 3, $"{shaded} standing characters with a shadow at their feet (ground {ground})");
        // Paint lies on the ground.
        Assert.True(CountNear(frame, scheme.PaintColor, 0.2f) > 2000, "paint on the ground and on the painted bodies");
        world.Dispose();
    }

    [Fact]
    public void The_punch_boss_brings_its_fist_down_on_a_player_in_front_of_it()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        CombatWorld world = null!;
        Camera cam = null!;
        Player player = null!;
        BigHuman boss = null!;
        host.Open(_ =>
        {
            world = CombatWorld.InRunningEngine();
            // Without steering the driver gives the boss no destination, and the player's move
            // direction stays zero, so the driver does not close the 1.9 unit gap between them.
            world.Combat.Steering = false;
            // From the boss's right, the side of its punching arm: the blow reads as it comes down between the two.
            cam = Camera(new Vector3(0, 2f, 9f), 13f, 10f, 45f);
            // Camera aimed along yaw 0. After turning to 90 the position has to be worked out
            // again from the new Forward, or the look point would drop out of view.
            cam.Transform.EulerAngles = new Vector3(10f, 90f, 0f);
            cam.Transform.Position = new Vector3(0, 2f, 9f) - cam.Transform.Forward * 13f;
            player = world.SpawnPlayer(new Vector3(0, 0, 8.1f));
            player.Transform.Rotation = Rotations.Euler(0, 0, 0);
            boss = world.PlaceBoss(new Vector3(0, 0, 10f), "BossPuncher");
        });
        var fist = boss.DisableAfterDeathList.First(o => o.Name == "PunchFist").Transform;
        // Runs for at most 150 frames, 3 seconds, and stops on the frame the player dies, so the
        // fist position, animator state and picture below belong to the moment of the blow.
        for (int i = 0; i < 150 && !player.IsDead; i++) host.Step(1, 1f / 50f);
        Assert.True(player.IsDead, "the blow reaches the player");
        Assert.Equal("Punch", boss.Animator.GetCurrentState().Name);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "characters-boss-punch.png"));
        var frame = host.Capture();
        Assert.True(frame.DistinctColors() >= 40, "the picture is flat");
        var scheme = world.Core.ColorConfigs[0];
        // The boss's fist is drawn low in front of it, at the player's height, not over its head.
        Assert.True(fist.Position.Y < 1.9f, $"the fist at {fist.Position}");
        Assert.True(NearAround(cam, frame, fist.Position, scheme.BossColor, 0.35f), "the fist in the boss's colour where it struck");
        world.Dispose();
    }

    // The colour is found within a few pixels of where the point projects (edges and overlaps aside).
    private static bool NearAround(Camera cam, CapturedFrame frame, Vector3 world, Color c, float tolerance)
    {
        var p = cam.WorldToScreenPoint(world);
        int cx = (int)p.X, cy = frame.Height - 1 - (int)p.Y;
        // Tries 25 pixels, every second one in a 9 by 9 square, and one match is enough.
        for (int dy = -4; dy <= 4; dy += 2)
        for (int dx = -4; dx <= 4; dx += 2)
        {
            int x = cx + dx, y = cy + dy;
            // Pixels outside the frame are skipped, not clamped as in At, so a point well off the
            // picture gives false rather than matching a border colour.
            if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height) continue;
            if (CapturedFrame.Distance(frame.GetPixel(x, y), c) < tolerance) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads one pixel in four and scales the count back up, so the result is an estimate in
    /// multiples of 4; passing a limit of 2000 takes 501 matching samples.
    /// </summary>
    private static int CountNear(CapturedFrame frame, Color c, float tolerance)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y += 2)
        for (int x = 0; x < frame.Width; x += 2)
            if (CapturedFrame.Distance(frame.GetPixel(x, y), c) < tolerance) n++;
        return n * 4;
    }

    [Fact]
    public void The_cast_and_the_props_read_at_a_glance()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        CombatWorld world = null!;
        Camera cam = null!;
        MAHuman crowd = null!, low = null!;
        BigHuman boss = null!;
        host.Open(_ =>
        {
            world = CombatWorld.InRunningEngine(groundSize: 70f);
            // Keeps the driver from sending anyone after the player or standing anyone up, so the
            // cast holds its arrangement.
            world.Combat.Steering = false;
            cam = Camera(new Vector3(0, 1.2f, 3.6f), 19f, 38f, 42f);
            var player = world.SpawnPlayer(new Vector3(0, 0, -2.5f), gun: 6);
            player.Transform.Rotation = Rotations.Euler(0, 150, 0);
            // Front row: the crowd, full and low-poly, a limp body, and the big one.
            crowd = world.SpawnHuman(new Vector3(-3f, 0, 0.8f));
            // Built by hand because SpawnHuman offers only the full and the big template. It is
            // not added to Combat.Humans, so the driver never moves it.
            low = SceneObject.Instantiate<MAHuman>(Assets.RequireTemplate(CharacterTemplates.HumanPrefabLowPoly), new Vector3(-1.5f, 0, 0.8f),
                Quaternion.Identity, world.Level.Transform);
            low.Init(world.Bot(), world.Gameplay, world.Config, 1f, false, false);
            var limp = world.SpawnHuman(new Vector3(0.3f, 0, 0.4f));
            var big = world.SpawnHuman(new Vector3(2.9f, 0, 1.2f), bot: "BotBig", big: true);
            foreach (var h in new[] { crowd, low, big }) h.Transform.Rotation = Rotations.Euler(0, 180, 0);
            limp.ApplyBombPaint();
            limp.GetRandomRagdollRigidbody()!.ApplyImpulse(new Vector3(0.5f, 0.5f, 2f));
            // Back row: the armed humans and the boss, with a barrel and a stack of cubes between.
            var gunner = world.PlaceGunHuman(new Vector3(-3.8f, 0, 7f));
            var thrower = world.PlaceGrenadeHuman(new Vector3(3.9f, 0, 7f));
            gunner.MoveTarget = thrower.MoveTarget = player.Transform;
            boss = world.PlaceBoss(new Vector3(0.2f, 0, 9f), "BossGunner");
            world.PlaceBarrel(new Vector3(-2f, 0, 4f));
            // Two cubes side by side, and the third (i = 2) on top of the first at y = 1.07.
            for (int i = 0; i < 3; i++) world.PlaceCube(new Vector3(1.5f + (i % 2) * 0.75f, 0.35f + (i / 2) * 0.72f, 4f));
            // The ground surface is at height 0; the 0.02 lift keeps the flat marker from
            // flickering against it.
            var marker = SceneObject.Instantiate(world.Core.GrenadeTargetFXPrefab!, new Vector3(-4.2f, 0.02f, 3.6f), Quaternion.Identity, world.Level.Transform);
            marker.Transform.LocalScale = new Vector3(1.2f);
        });
        host.Step(50, 1f / 60f);
        // A barrel's blast, caught as its ring sweeps out.
        var ring = Pools.Spawn(world.Core.BarrelExplosionFXPrefab!, new Vector3(4.4f, 0, 3.8f), null, world.Level.Transform);
        // Coloured before the next step, so particles emitted from then on carry the paint colour.
        foreach (var e in ring.GetComponentsInChildren<ParticleEmitter>()) e.StartColor = world.Core.ColorConfigs[0].PaintColor;
        host.Step(9, 1f / 60f);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "characters-cast.png"));
        var frame = host.Capture();
        Assert.True(frame.DistinctColors() >= 80, "the picture is flat");
        Assert.Empty(world.Log.Errors);
        var scheme = world.Core.ColorConfigs[0];
        Assert.True(NearAround(cam, frame, crowd.Transform.Position + new Vector3(0, 1.1f, 0), scheme.BotColor * 0.85f, 0.3f), "a crowd human in the bot colour");
        Assert.True(NearAround(cam, frame, low.Transform.Position + new Vector3(0, 1.1f, 0), scheme.BotColor * 0.85f, 0.3f), "the low-poly one too");
        Assert.True(boss.RightHandGun.SceneObject.ActiveSelf, "the gun boss holds its gun");
        // If the low-poly body had 400 triangles, the full one would need more than 1000.
        Assert.True(CharacterBodyTriangles(crowd) > 2.5f * CharacterBodyTriangles(low), "the low-poly crowd is far lighter");
        world.Dispose();
    }

    /// <summary>
    /// Sums over the renderer's parts, since a body may be split into several meshes. The cast
    /// throws for a human whose renderer is not skinned.
    /// </summary>
    private static int CharacterBodyTriangles(MAHuman h) =>
        ((SkinnedMeshRenderer)h.MeshRenderer).Parts.Sum(p => p.Mesh.TriangleCount);
}
