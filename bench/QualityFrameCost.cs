using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.Quality;

namespace Glimmoth.Bench;

/// <summary>
/// Frames per second in the real window during play, at each quality level: the game (its main scene, the
/// level bench's real fight of 300 humans) started in a window with the level stored as the chosen one, played
/// in real time with the game's own frame pacing (each level's frame-rate target) and the finger steering
/// circles, the frames counted over some seconds of the fight. It also prints the rating the window gives this
/// machine's drawing device and the level a first start picks from it. Needs a display (run under xvfb-run).
/// Run: <c>dotnet run -c Release --project bench -- frames quality [seconds per level]</c>.
/// </summary>
public sealed class QualityFrameCost : IFrameCostProgram
{
    public string Name => "quality";
    public string Description => "frames per second in the real window during a fight, at each quality level; the machine's rating and first-start level";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : 8f;
        Log.EchoToConsole = false;
        string? first = null;
        foreach (var level in new[] { Quality.Low, Quality.Medium, Quality.High, Quality.Ultra })
        {
            var r = Play(level, seconds);
            first ??= $"this machine draws with {r.Renderer}: device rating {r.Rating}, so a first start picks {r.FirstStart}";
            Console.WriteLine($"{level,-7} target {r.Target,3} fps: {r.Fps,5:F1} fps measured over {r.Frames} frames ({r.Times.Summary()} a frame), " +
                              $"scene image {r.Image}");
        }
        Console.WriteLine(first);
    }

    private sealed record Result(string Renderer, int Rating, Quality FirstStart, int Target, double Fps, int Frames, FrameTimes Times, string Image);

    private static Result Play(Quality level, float seconds)
    {
        string data = Path.Combine(Path.GetTempPath(), "glimmoth-quality-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInput();
        MGameplay manager = null!;
        using (var host = new DesktopHost(new DesktopHostOptions { Runtime = new RuntimeOptions { Headless = false, DataDirectory = data } }))
        {
            host.Open(_ =>
            {
                Input.Source = input;
                var record = new GameData();
                record.PrivacyPolicyAccepted.Value = true;
                MSave.SaveGameData(record);
                // The level under test is the stored choice, as after a first start that picked it.
                Preferences.SetInt(QualityManager.QualityFileName, (int)level);
                GameContent.Load(LevelFrameCost.Configuration(health: 3));
                var scene = MainScene.Instantiate();
                Physics.SetLayersCollide("Player", "Humans", false);
                manager = scene.GetComponentInChildren<MGameplay>()!;
            });
            var gameplay = manager.Get<CGameplay>();
            var firstStart = FirstStartLevel(host.Runtime);
            if (!RunUntil(host, () => gameplay.Level.Value.IsAlive() && gameplay.Player.Value.IsAlive(), 10f))
                throw new InvalidOperationException("The level did not load.");
            RunFor(host, 1.5f);
            LevelFrameCost.CloseMenuAndPlay(host.Runtime.Scene, gameplay);
            if (!RunUntil(host, () => manager.PlayStarted && manager.TotalHumanNumber >= LevelFrameCost.Points * LevelFrameCost.PerPoint, 15f))
                throw new InvalidOperationException($"The crowd did not spawn: {manager.TotalHumanNumber} humans.");
            LevelFrameCost.WakeCrowd(manager);
            var centre = new Vector2(360f, 300f);
            float full = 200f * MInput.ScreenScale;
            input.Press(centre);
            host.StepRealTime();
            RunFor(host, 1f, input, centre, full);

            var times = new FrameTimes(1024);
            var clock = Stopwatch.StartNew();
            int frames = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Steer(input, centre, full, clock.Elapsed.TotalSeconds);
                long t0 = Stopwatch.GetTimestamp();
                host.StepRealTime();
                times.AddSince(t0);
                frames++;
            }
            double fps = frames / clock.Elapsed.TotalSeconds;
            var (w, hh, samples) = host.SceneImage;
            var result = new Result(host.GlRenderer, host.DeviceRating, firstStart, GraphicsQuality.TargetFrameRate, fps, frames, times,
                $"{w}x{hh}, {samples} samples");
            input.Release();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            return result;
        }
    }

    // The level a first start would pick on this machine: the quality module's recommendation from the rating.
    private static Quality FirstStartLevel(Runtime runtime)
    {
        var module = runtime.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<QualityManager>(includeInactive: true)).First();
        return module.GetRecommendedQuality();
    }

    private static void Steer(ScriptedInput input, Vector2 centre, float full, double t)
    {
        float angle = (float)(t * 1.1);
        input.MoveTo(centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * full * 1.05f);
    }

    private static bool RunUntil(DesktopHost host, Func<bool> done, float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.StepRealTime();
        }
        return true;
    }

    private static void RunFor(DesktopHost host, float seconds, ScriptedInput? input = null, Vector2 centre = default, float full = 0f)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (input != null) Steer(input, centre, full, clock.Elapsed.TotalSeconds);
            host.StepRealTime();
        }
    }
}
