using System.Numerics;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Flow;

public class TargetArrowFlowTests
{
    [Fact]
    public void The_arrow_points_at_the_nearest_human_still_to_paint_and_passes_over_the_dead()
    {
        // The arrow normally shows for the last few humans only; here it shows for the whole crowd, so each
        // painted human (when the arrow chooses again) leaves several candidates at different distances.
        using var w = new FlowWorld(level: 0, edit: static json => json["CoreConfig/CoreConfig.json"]["arrowHumansNumber"] = 1000);
        w.WaitForMenu();
        w.Play();
        var pilot = new Pilot(w);
        var dead = new List<IHuman>();
        int checks = 0;
        int painted = w.Gameplay.PaintedHumanNumber.Value;
        float start = Engine.Clock.Time;
        while (checks < 3 && Engine.Clock.Time - start < 60f)
        {
            pilot.Steer();
            w.Step();
            if (w.Gameplay.PaintedHumanNumber.Value == painted) continue;
            painted = w.Gameplay.PaintedHumanNumber.Value;
            var candidates = Candidates(w).ToList();
            if (candidates.Count < 2 || w.Manager.Arrow?.Target is not { } target) continue;

            // Chosen on this frame's painting: never a dead human, and the nearest of the rest (humans walk
            // between the choice and this look, so allow a short stride).
            Assert.DoesNotContain(target, dead);
            Assert.False(target.IsPainted || target.IsDead);
            var p = w.Player!.Transform.Position;
            float nearest = candidates.Min(h => Vector3.Distance(h.Transform.Position, p));
            float chosen = Vector3.Distance(target.Transform.Position, p);
            Assert.True(chosen <= nearest + 0.3f, $"the arrow's human is {chosen:F2} m away, the nearest {nearest:F2} m");

            // The chosen human falls off the world: the next choice must pass over it, however near it is.
            ((MAHuman)target).IsDead = true;
            dead.Add(target);
            checks++;
        }
        Assert.Equal(3, checks);
    }

    private static IEnumerable<IHuman> Candidates(FlowWorld w) =>
        w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<IHuman>().Where(h => !h.IsPainted && !h.IsDead);
}
