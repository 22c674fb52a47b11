/*
 * Turns each lane's text pattern into timed notes and mixes them into one looping buffer. Render
 * calls Events, which parses a lane once and repeats the result until the piece's steps run out,
 * then has the synthesizer add each note as a retuned copy of its lane's instrument. Finishing
 * comes last, because room, drive and peak scaling act on the whole mix. No state is kept between
 * calls.
 */
namespace Engine.Audio;

/// <summary>Places the notes of a <see cref="MusicRecipe"/> in time and renders them.</summary>
public static class Sequencer
{
    private readonly record struct Written(int Step, int Steps, int[] Midis, float Velocity);

    /// <summary>Every note of the piece, lane by lane, in time order within each lane.</summary>
    public static List<NoteEvent> Events(MusicRecipe music)
    {
        var events = new List<NoteEvent>();
        int totalSteps = music.Bars * music.StepsPerBar;
        for (int lane = 0; lane < music.Lanes.Count; lane++)
        {
            var l = music.Lanes[lane];
            var (written, length) = Parse(l);
            // A pattern without steps must be skipped: origin would never advance in the loop
            // below.
            if (length == 0) continue;
            for (int origin = 0; origin < totalSteps; origin += length)
            {
                foreach (var w in written)
                {
                    int step = origin + w.Step;
                    // Notes are in step order, so the rest of this repeat is past the end too.
                    // Only the start is checked; a long note may ring over the end.
                    if (step >= totalSteps) break;
                    if (!l.PlaysInBar(step / music.StepsPerBar)) continue;
                    foreach (int midi in w.Midis) events.Add(new NoteEvent(lane, step, w.Steps, midi, w.Velocity));
                }
            }
        }
        return events;
    }

    public static float[] Render(MusicRecipe music, int sampleRate = Synthesizer.DefaultSampleRate)
    {
        var buffer = new float[music.SampleCount(sampleRate)];
        double stepSamples = (double)sampleRate * music.StepSeconds;
        int index = 0;
        foreach (var e in Events(music))
        {
            var lane = music.Lanes[e.Lane];
            var instrument = lane.Instrument;
            // Strikes carry -1 and sound at the instrument's own frequency; a note at twice that
            // frequency gives 2.
            float pitch = e.Midi < 0 ? 1f : Notes.Frequency(e.Midi) / instrument.Frequency;
            var voice = instrument with
            {
                Duration = (float)(e.Steps * music.StepSeconds * lane.Gate),
                Seed = instrument.Seed + 7919 * index++,
            };
            // Rounded from the absolute step, so rounding errors don't add up over the piece.
            int start = (int)Math.Round(e.Step * stepSamples);
            Synthesizer.AddVoice(buffer, sampleRate, voice, pitch, e.Velocity * lane.Gain, start, wrap: true);
        }
        Synthesizer.Finish(buffer, sampleRate, music.Peak, music.Room, wrapRoom: true, drive: music.Drive);
        return buffer;
    }

    private static (List<Written> Notes, int Length) Parse(MusicLane lane)
    {
        var notes = new List<Written>();
        int step = 0;
        foreach (var raw in lane.Pattern.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            if (raw == ".")
            {
                step++;
                continue;
            }
            if (raw == "-")
            {
                // Lengthens the last note only if it reaches this step. In "x - . -" the first
                // dash makes it 2 steps long; the second, at step 3, finds it ended at 2 and stays
                // silent.
                if (notes.Count > 0 && notes[^1].Step + notes[^1].Steps == step)
                    notes[^1] = notes[^1] with { Steps = notes[^1].Steps + 1 };
                step++;
                continue;
            }
            notes.Add(ParseNote(raw, step, lane.Name));
            step++;
        }
        return (notes, step);
    }

    private static Written ParseNote(string token, int step, string lane)
    {
        switch (token)
        {
            case "x": return new Written(step, 1, [-1], 0.8f);
            case "X": return new Written(step, 1, [-1], 1f);
            case "o": return new Written(step, 1, [-1], 0.45f);
        }
        float velocity = 0.8f;
        string body = token;
        // One mark sets the velocity of the whole chord and is removed before the split.
        if (body.EndsWith('!')) { velocity = 1f; body = body[..^1]; }
        else if (body.EndsWith('?')) { velocity = 0.45f; body = body[..^1]; }
        var parts = body.Split('+');
        var midis = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Notes.TryMidi(parts[i], out midis[i]))
                throw new FormatException($"Lane '{lane}', step {step}: '{token}' is not a note, a strike, '.' or '-'.");
        }
        return new Written(step, 1, midis, velocity);
    }
}
