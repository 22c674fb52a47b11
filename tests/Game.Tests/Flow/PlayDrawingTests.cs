using Engine;
using Engine.Desktop;
using Quorvel.Glimmoth.Components;
using R3;
using TestSupport;
using Xunit;

namespace Game.Tests.Flow;

[Trait(Display.Category, Display.Name)]
public class PlayDrawingTests
{
    // Share of sampled pixels within reach of a colour.
    private static float Share(CapturedFrame frame, Color color, int x0, int y0, int x1, int y1, float reach = 0.12f)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 4)
        for (int x = x0; x < x1; x += 4)
        {
            all++;
            if (CapturedFrame.Distance(color, frame.GetPixel(x, y)) < reach) hits++;
        }
        return (float)hits / all;
    }

    private static void Keep(FlowWorld w, string name) => w.Desktop!.SaveScreenshot(Path.Combine(Display.ScreenshotDir, name));

    [Fact]
    public void A_level_played_in_the_window_shows_the_strip_the_crowd_the_paint_and_the_win()
    {
        Display.Require();
        using var w = new FlowWorld(level: 1, drawn: true);
        w.WaitForMenu();
        w.Play();
        var pilot = new Pilot(w);
        var scheme = w.Gameplay.ColorConfig.Value!;
        int exploded = 0;
        w.Gameplay.BombExploded.Subscribe(_ => exploded++);

        // Running in: the strip under the player, the crowd ahead, water and buildings round it.
        for (int i = 0; i < 90; i++)
        {
            pilot.Steer();
            w.Step();
        }
        var start = w.Desktop!.Capture();
        Keep(w, "play-start.png");
        // The ground fills the lower middle of the screen, and the player stands on it in the player's colour.
        Assert.True(Share(start, scheme.GroundTopColor, 160, 760, 560, 1180, 0.2f) > 0.25f, "little ground under the player");
        Assert.True(Share(start, scheme.PlayerColor, 200, 500, 520, 1100, 0.25f) > 0.002f, "no player to be seen");

        // Mid-fight: painted humans go limp in the paint colour, splashes and decals on the ground.
        Assert.True(w.RunUntil(() =>
        {
            pilot.Steer();
            return w.Gameplay.PaintedHumanNumber.Value >= 6;
        }, 40f), "nothing painted");
        w.Step(8);
        var fight = w.Desktop.Capture();
        Keep(w, "play-fight.png");
        Assert.True(Share(fight, scheme.PaintedBotColor, 0, 0, 720, 1280, 0.25f) > 0.003f, "no paint on the screen");
        Assert.True(Share(fight, scheme.BotColor, 0, 0, 720, 1280, 0.12f) > 0.002f, "no unpainted human on the screen");
        Assert.True(start.DistinctColors() > 200, "the picture is flat");

        // A barrel going off among the crowd: the pilot waits just short of one, and the gun takes it once it is the nearest target.
        var bomb = w.Manager.Barrels.Where(b => b.CanBeTarget).OrderBy(b => b.Transform.Position.Z).First();
        pilot.Hold = bomb.Transform.Position + new System.Numerics.Vector3(0f, 0f, -2.6f);
        bool barrel = w.RunUntil(() =>
        {
            pilot.Steer();
            return !bomb.CanBeTarget;
        }, 40f) && exploded > 0;
        pilot.Hold = null;
        if (barrel)
        {
            w.Step(9);
            Keep(w, "play-barrel.png");
        }

        // The win: every human painted, the dance.
        Assert.True(w.RunUntil(() =>
        {
            pilot.Steer();
            return w.Manager.LevelCompletedFlag;
        }, 90f), "not won");
        // The dance has begun once the flow reports the level completed.
        int completed = 0;
        w.Gameplay.LevelCompleted.Subscribe(_ => completed++);
        Assert.True(w.RunUntil(() => completed > 0, 5f));
        w.Step(20);
        var win = w.Desktop.Capture();
        Keep(w, "play-win.png");
        Assert.True(Share(win, scheme.GroundTopColor, 0, 0, 720, 1280, 0.25f) + Share(win, scheme.PaintColor, 0, 0, 720, 1280, 0.3f) > 0.2f,
            "the win picture does not show the level");
        Assert.True(barrel, "no barrel went off in the level");
        Assert.Empty(w.Log.Errors);
    }
}
