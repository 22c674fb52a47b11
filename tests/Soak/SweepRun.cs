/*
 * Drives full game sessions frame by frame and gathers the results into one report. For each seed
 * and level, the public Run calls PlayLevel, which builds a session, waits for the menu, taps play
 * and lets a pilot steer until the level ends or time runs out. PlayLevel returns "won" or a
 * sentence saying why not, and Run files that under the level. The report and digest are fields
 * that keep growing across sessions, so an instance is meant for one call of Run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Ads;

namespace Glimmoth.Soak;

/// <summary>
/// The level sweep: the pilot plays every level of the level list from its menu, once per seed, each from a
/// fresh data folder. A level must be won on at least one seed, and every fail must have a real cause: a
/// fall with no ground under the player, or a deadly contact.
/// </summary>
public sealed class SweepRun(IReadOnlyList<int> seeds, IReadOnlyList<int>? levels, Func<string> newDataFolder)
{
    /// <summary>Game seconds the pilot gets for a level before it counts as not won.</summary>
    public const float LevelSeconds = 180f;

    private readonly SoakReport _report = new()
    {
        Kind = "sweep",
        Seed = seeds.Count > 0 ? seeds[0] : 0,
        Seeds = string.Join(", ", seeds.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture))),
    };
    private readonly Digest _digest = new();

    public SoakReport Run()
    {
        using var log = new TestSupport.LogCapture();
        int count = LevelCount();
        var list = levels ?? Enumerable.Range(0, count).ToList();
        foreach (int seed in seeds)
            foreach (int level in list)
            {
                int seen = log.Entries.Count;
                string where = $"seed {seed}, level {level}";
                string outcome = PlayLevel(level, seed, where);
                // Reads only the entries logged since this level began: if 12 were there before
                // it, reading starts at index 12, so errors are charged to the right level.
                for (int i = seen; i < log.Entries.Count; i++)
                    if (log.Entries[i].Type is LogType.Error or LogType.Exception) _report.Add(SoakReport.Error, where, log.Entries[i].Condition);
                // The exact text "won" is the success signal from PlayLevel; any other text is
                // kept as the reason.
                if (outcome == "won") SoakReport.Count(_report.LevelsWon, level);
                else
                {
                    SoakReport.Count(_report.LevelsFailed, level);
                    _report.Problems.Add($"[not won] {where}: {outcome}");
                }
            }
        _report.Digest = _digest.Value;
        return _report;
    }

    /// <summary>Levels in the level list.</summary>
    public static int LevelCount()
    {
        var core = System.Text.Json.Nodes.JsonNode.Parse(Glimmoth.Content.GameContent.ReadConfigFiles()["CoreConfig/CoreConfig.json"])!;
        return core["levels"]!.AsArray().Count;
    }

    private string PlayLevel(int level, int seed, string where)
    {
        var game = new GameData();
        game.Level.Value = level;
        game.PreviousLevel.Value = level;
        game.PrivacyPolicyAccepted.Value = true;
        var s = new GameSession(newDataFolder(), seed, game);
        _report.Sessions++;
        try
        {
            // Steps the session until the condition holds, the seconds run out or the game quits.
            // The condition is tested before each frame and once more after the last, so success
            // on the final frame still counts.
            bool Run(Func<bool> until, float seconds, Action? each = null)
            {
                for (float t = 0f; t < seconds; t += GameSession.FrameTime)
                {
                    if (until()) return true;
                    // Ads are closed the moment they let themselves be closed.
                    if (AdMediationSdk.Current.CurrentSession is { CanClose: true } ad) ad.RequestClose();
                    each?.Invoke();
                    s.Step();
                    _report.Frames++;
                    _digest.AddFrame(s);
                    if (s.HasQuit) return false;
                }
                return until();
            }

            if (!Run(() => s.TopWindow is UIMain main && s.PressableButtons().Contains(main.PlayButton), 40f))
                return $"the menu never offered play (top {s.TopWindow?.GetType().Name ?? "none"})";
            // The cast holds because the condition above was just true and no frame has run since.
            var menu = (UIMain)s.TopWindow!;
            s.Tap(GameSession.ScreenCenter(menu.PlayButton));
            if (!Run(() => s.GameplayOrNull != null && s.Manager.PlayStarted, 10f)) return "play did not start";
            _report.Attempts++;

            var pilot = new Pilot(s);
            var m = s.Manager;
            (int Frame, string Tag) contact = (-1, "");
            var player = s.Player!;
            using var contacts = player.Body.CollisionEntered.Subscribe(c =>
            {
                if (c.SceneObject.CompareTag(App.Consts.HUMAN_TAG) || c.SceneObject.CompareTag("BigHumanFoot")) contact = (_report.Frames, c.SceneObject.Tag);
            });
            float start = Clock.Time;
            // The condition stops at 180 s on the game clock; the 360 s of stepped frames is a
            // backstop should that clock lag. The result is ignored because the flags below tell
            // the outcome.
            Run(() => m.LevelCompletedFlag || m.LevelFailedFlag || Clock.Time - start > LevelSeconds, LevelSeconds * 2f, pilot.Steer);
            s.ReleaseStick();
            if (m.LevelCompletedFlag)
            {
                _report.Wins++;
                return "won";
            }
            // A timeout counts as an attempt but as neither a win nor a fail.
            if (!m.LevelFailedFlag) return $"not won in {LevelSeconds} s: {s.Gameplay.PaintedHumanNumber.Value}/{m.TotalHumanNumber} painted";

            _report.Fails++;
            if (player.IsDead)
            {
                // A contact in the step where the counter reads 500 is stamped 500, and the
                // counter is 501 afterwards, so a gap of 1 or 2 explains the death. The initial -1
                // leaves a large gap when nothing deadly was touched.
                if (_report.Frames - contact.Frame > 2) _report.Add(SoakReport.UnexplainedDeath, where, "the player died with no deadly contact");
                return $"died (a {contact.Tag}) after {Clock.Time - start:0.0} s at {player.Transform.Position}";
            }
            var root = player.RagdollTransform.Position;
            // Reported only when there is ground under both the ragdoll and the player's own
            // position.
            if (SoakRun.GroundUnder(root) && SoakRun.GroundUnder(player.Transform.Position)) _report.Add(SoakReport.FalseFall, where, $"a fall with ground under the player's root at {root}");
            return $"fell off after {Clock.Time - start:0.0} s at {root}";
        }
        finally
        {
            // Runs on every return, early ones included, and reads the recorded lines before the
            // session is disposed.
            _digest.AddLines(Sdk.Recording.SdkRecord.Lines);
            s.Dispose();
        }
    }
}
