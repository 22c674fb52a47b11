using System.Text.RegularExpressions;
using Engine;

namespace Glimmoth.Soak;

/// <summary>
/// A running hash of a run: each frame's state (the frame, the player's position, the money, the window on top,
/// the painted count, the ad on screen) and every analytics line without its wall-clock timestamp. Two runs
/// give the same digest only when they did the same things frame by frame.
/// </summary>
public sealed partial class Digest
{
    private ulong _h = 14695981039346656037UL;

    public ulong Value => _h;

    /// <summary>When set, every frame's state and every analytics line also go here as text, to compare two runs line by line.</summary>
    public static TextWriter? Trace { get; set; }

    private void Add(ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            _h ^= (v >> (i * 8)) & 0xff;
            _h *= 1099511628211UL;
        }
    }

    private void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    private void Add(string s)
    {
        foreach (char c in s) Add((ulong)c);
        Add(0xffUL);
    }

    public void AddFrame(GameSession s)
    {
        Add((ulong)Clock.FrameCount);
        Add(Clock.Time);
        if (s.Player is { } p)
        {
            var at = p.Transform.Position;
            Add(at.X);
            Add(at.Y);
            Add(at.Z);
        }
        if (s.Data is { } d) Add(d.Game.Money.Value);
        if (s.GameplayOrNull is { } g) Add((ulong)g.PaintedHumanNumber.Value);
        Add(s.TopWindow?.GetType().Name ?? "-");
        Add(Sdk.Ads.AdMediationSdk.Current.CurrentSession is { } ad ? ad.Elapsed : -1f);
        Trace?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Clock.FrameCount} {Clock.Time:R} {s.Player?.Transform.Position} {s.Data?.Game.Money.Value:R} {s.GameplayOrNull?.PaintedHumanNumber.Value} {s.TopWindow?.GetType().Name} {_h:x16}"));
    }

    public void AddLines(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            string kept = Timestamp().Replace(line, "");
            Add(kept);
            Trace?.WriteLine(kept);
        }
    }

    [GeneratedRegex("\"time\":\"[^\"]*\",?")]
    private static partial Regex Timestamp();
}
