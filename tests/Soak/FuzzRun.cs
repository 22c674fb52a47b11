/*
 * Plays a GameSession for a given number of frames on random input and gathers errors, window
 * counts and a digest in a SoakReport. Each pass of the loop makes at most one input choice, steps
 * the session, moves a fake device clock on, then feeds the digest and reads the new log entries.
 * All choices made here come from one seeded generator, so adding, removing or reordering a draw
 * changes the rest of the run for that seed. Generator, digest and report are fields that carry
 * on, so use an instance for one Run.
 */
using System.Numerics;
using Engine;

namespace Glimmoth.Soak;

/// <summary>
/// Random input from a fresh start: presses, drags and releases anywhere on the 720×1280 screen, the back key,
/// and trips to the background and back, frame after frame. Nothing it does may raise an error or an exception.
/// </summary>
public sealed class FuzzRun(int frames, int seed, string dataFolder)
{
    private readonly Random _rng = new(seed);
    private readonly SoakReport _report = new() { Kind = "fuzz", Seed = seed };
    private readonly Digest _digest = new();

    public SoakReport Run()
    {
        using var log = new TestSupport.LogCapture();
        var s = new GameSession(dataFolder, seed);
        _report.Sessions++;
        long deviceMs = 3_600_000;
        // The lambda captures the variable, not its value, so each later addition to deviceMs
        // shows on the device clock.
        Sdk.Device.DeviceClock.OverrideMilliseconds(() => deviceMs);
        bool pressed = false, background = false;
        var at = Vector2.Zero;
        var drift = Vector2.Zero;
        int holdUntil = 0;
        // Index of the first log entry not yet examined; starting at 0, it also catches errors
        // logged while the session was built.
        int seen = 0;
        object? lastTop = null;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                double r = _rng.NextDouble();
                if (background)
                {
                    // A 2% chance per frame, so a trip lasts about 50 frames on average; the
                    // session is still stepped meanwhile.
                    if (r < 0.02)
                    {
                        background = false;
                        s.SetBackground(false);
                    }
                }
                else if (!pressed && r < 0.04)
                {
                    // A tap, a press held still, or a drag that wanders (the joystick's, in play); most anywhere,
                    // some somewhere on a button, so the run gets past the windows as a player's fingers would.
                    at = Point();
                    if (_rng.NextDouble() < 0.3 && s.PressableButtons() is { Count: > 0 } buttons)
                    {
                        var rect = ((Engine.UI.UiRect)buttons[_rng.Next(buttons.Count)].Transform).ScreenRect();
                        at = new Vector2(rect.X + (float)_rng.NextDouble() * rect.Width, rect.Y + (float)_rng.NextDouble() * rect.Height);
                    }
                    double kind = _rng.NextDouble();
                    drift = kind < 0.6 ? Vector2.Zero : new Vector2((float)(_rng.NextDouble() - 0.5), (float)(_rng.NextDouble() - 0.5)) * 60f;
                    // Below 0.45 is a tap of 1 to 5 frames, from there to 0.6 a still press, and
                    // above that a drag, both of 10 to 149 frames. Drift is at most 30 units per
                    // axis.
                    holdUntil = f + (kind < 0.45 ? _rng.Next(1, 6) : _rng.Next(10, 150));
                    s.Pointer.Press(at);
                    pressed = true;
                }
                else if (pressed && f >= holdUntil && r < 0.3)
                {
                    // holdUntil is only the earliest frame for this; the 30% chance adds about
                    // three frames on average.
                    s.Pointer.Release();
                    pressed = false;
                }
                else if (pressed && drift != Vector2.Zero && r < 0.7)
                {
                    // The finger wanders, now and then jumping, and may leave the screen's edge.
                    at += drift + new Vector2((float)(_rng.NextDouble() - 0.5), (float)(_rng.NextDouble() - 0.5)) * 20f;
                    // Jumps happen only before holdUntil, since after it a draw this low releases
                    // the press instead.
                    if (r < 0.09) at = Point();
                    at = Vector2.Clamp(at, new Vector2(-20f), new Vector2(Screen.Width + 20f, Screen.Height + 20f));
                    s.Pointer.MoveTo(at);
                }
                else if (r < 0.703) s.Pointer.TapKey(Key.Escape);
                else if (r < 0.705)
                {
                    // The press ends before the game leaves the foreground, keeping the local flag
                    // and the pointer in step.
                    if (pressed) s.Pointer.Release();
                    pressed = false;
                    background = true;
                    _report.Backgrounds++;
                    s.SetBackground(true);
                    // Up to two minutes pass on the device at once, on top of the 17 ms added for
                    // each frame.
                    deviceMs += _rng.Next(0, 120_000);
                }
                s.Step();
                deviceMs += 17;
                _report.Frames++;
                _digest.AddFrame(s);
                for (; seen < log.Entries.Count; seen++)
                    if (log.Entries[seen].Type is LogType.Error or LogType.Exception)
                        _report.Add(SoakReport.Error, $"seed {seed}, frame {f}", log.Entries[seen].Condition);
                if (s.HasQuit)
                {
                    _report.Add(SoakReport.Stall, $"seed {seed}, frame {f}", "the game quit by itself");
                    break;
                }
                var top = s.TopWindow;
                // Compares instances, so a window counts once per appearance rather than per
                // frame, and again if it returns after another or none.
                if (top != null && !ReferenceEquals(top, lastTop)) SoakReport.Count(_report.Windows, top.GetType().Name);
                lastTop = top;
            }
            _digest.AddLines(Sdk.Recording.SdkRecord.Lines);
        }
        finally
        {
            s.Dispose();
            // The override is static and would otherwise outlast this run, even one that ended in
            // an exception.
            Sdk.Device.DeviceClock.OverrideMilliseconds(null);
        }
        _report.Digest = _digest.Value;
        return _report;
    }

    private Vector2 Point() => new((float)(_rng.NextDouble() * Screen.Width), (float)(_rng.NextDouble() * Screen.Height));
}
