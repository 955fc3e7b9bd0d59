namespace Voxalon.Engine.Audio;

/// <summary>How a song's chords are played.</summary>
internal enum ChordStyle
{
    /// <summary>Short plucks on every off-beat eighth: the bouncy party skank.</summary>
    OffbeatStabs,
    /// <summary>A plucked strum on each beat, the back-beats softer.</summary>
    Strum,
    /// <summary>Held, gently chorused pads with a quiet arpeggio over them.</summary>
    PadArpeggio,
}

internal enum LeadVoice
{
    Marimba,
    Whistle,
    Bell,
    /// <summary>A rounded square pluck: a soft nod to handheld consoles.</summary>
    Chip,
}

internal enum Groove
{
    /// <summary>Kick on 1 and 3, clap on 2 and 4.</summary>
    BackBeat,
    /// <summary>Kick on every beat, clap on 2 and 4.</summary>
    FourOnTheFloor,
    /// <summary>A skipping kick (1, the "and" of 2, 3) with eighth-note hats.</summary>
    Skip,
}

/// <summary>One song: key, tempo, the verses' eight-bar progression and the arrangement.</summary>
/// <param name="TonicMidi">The key's tonic in the melody's octave.</param>
/// <param name="Progression">One chord per bar of the first verse, as a scale degree of the major key (0 = I ... 6 = vii); the second verse and the break move it on by four bars.</param>
/// <param name="BassPattern">Eight eighths per bar: R root, T third, F fifth, O octave, '.' rest.</param>
internal sealed record MusicStyle(
    int TonicMidi,
    float Bpm,
    int[] Progression,
    string BassPattern,
    ChordStyle Chords,
    LeadVoice Lead,
    Groove Groove,
    uint Seed,
    bool Calm = false);

/// <summary>What plays in one section of a song.</summary>
/// <param name="Drums">0 none, 1 light (hats and a soft kick), 2 full.</param>
/// <param name="Lead">0 none, 1 the first melody, 2 the second, 3 the first an octave up, 4 the second an octave up and soft.</param>
/// <param name="Shift">Bars the progression is moved on by, so the second verse walks other chords.</param>
/// <param name="Transpose">Semitones the whole section is lifted by (a key change for the last lap).</param>
internal readonly record struct Section(string Name, int Bars, int Drums, bool Bass, bool Chords, bool Arpeggio, int Lead, int Shift, int Transpose = 0);

/// <summary>
/// Writes and renders a looping song of a minute or more in sections (intro, two verses, a break,
/// the verses again in new dress), so it does not come round again before it has run its whole
/// length: bass, chords, two generated melodies with an echo, an arpeggio and drums with bright
/// hats. Every voice is rendered with wrap-around into a buffer of exactly the song's length, so
/// notes ringing past the end sound at the start and the loop has no seam. Seeded: the same song
/// renders the same samples every time.
/// </summary>
internal static class MusicComposer
{
    const int Rate = AudioClip.DefaultSampleRate;
    const int BeatsPerBar = 4;
    const int EighthsPerBar = 8;
    const int LowestMelodyDegree = -3;
    const int HighestMelodyDegree = 8;

    /// <summary>Longer than any accompaniment voice rings past the end of its bar.</summary>
    const float BarTailSeconds = 1f;

    static readonly int[] _majorScale = [0, 2, 4, 5, 7, 9, 11];

    // Melody rhythms, as (first eighth, length in eighths) within a bar.
    static readonly (int Step, int Length)[][] _rhythms =
    [
        [(0, 2), (2, 1), (3, 1), (4, 2), (6, 2)],
        [(0, 1), (1, 1), (2, 2), (4, 1), (5, 1), (6, 2)],
        [(0, 3), (3, 1), (4, 3), (7, 1)],
        [(0, 2), (2, 2), (4, 1), (5, 1), (6, 1), (7, 1)],
        [(1, 1), (2, 1), (3, 1), (4, 2), (6, 2)],
        [(0, 2), (3, 1), (4, 2), (6, 1), (7, 1)],
    ];

    public static readonly MusicStyle[] Songs =
    [
        new(72, 124f, [0, 4, 5, 3, 1, 4, 0, 4], "R.ORR.O.", ChordStyle.Strum, LeadVoice.Marimba, Groove.BackBeat, 1001),
        new(67, 140f, [0, 3, 5, 4, 0, 3, 1, 4], "R.O.R.O.", ChordStyle.OffbeatStabs, LeadVoice.Whistle, Groove.FourOnTheFloor, 2002),
        new(77, 132f, [5, 3, 0, 4, 5, 3, 1, 4], "R..RF.O.", ChordStyle.PadArpeggio, LeadVoice.Bell, Groove.BackBeat, 3003),
        new(74, 150f, [0, 5, 1, 4, 0, 5, 3, 4], "R.F.O.F.", ChordStyle.OffbeatStabs, LeadVoice.Chip, Groove.Skip, 4004),
    ];

    /// <summary>The calm cue of the menus and the results: slower, pads and bells, soft drums.</summary>
    public static readonly MusicStyle Menu = new(69, 96f, [0, 5, 3, 4, 0, 5, 1, 4], "R...F...", ChordStyle.PadArpeggio, LeadVoice.Bell, Groove.BackBeat, 5005, Calm: true);

    /// <summary>
    /// The sections of every song. The last lap lifts the verses a whole tone and dresses them
    /// differently (the melody an octave up over an arpeggio, then the second melody over pads),
    /// so no stretch of a few bars sounds again before the song comes round.
    /// </summary>
    internal static readonly Section[] Plan =
    [
        new("intro", 4, 1, true, true, false, 0, 0),
        new("verse A", 8, 2, true, true, false, 1, 0),
        new("verse B", 8, 2, true, true, false, 2, 4),
        new("break", 4, 1, false, false, true, 4, 4),
        new("verse A again", 8, 2, true, true, true, 3, 0, 2),
        new("verse B again", 8, 2, true, false, true, 2, 4, 2),
    ];

    /// <summary>Bars in one loop of a song.</summary>
    public static int Bars => Plan.Sum(p => p.Bars);

    /// <summary>Length in seconds of one loop of <paramref name="style"/>.</summary>
    public static float LoopSeconds(MusicStyle style) => Bars * BeatsPerBar * 60f / style.Bpm;

    /// <summary>Samples in one loop of <paramref name="style"/>: what <see cref="Render"/> returns, known without rendering.</summary>
    public static int SampleCount(MusicStyle style) => Signal.SampleCount(LoopSeconds(style), Rate);

    /// <summary>Seconds one bar of <paramref name="style"/> lasts.</summary>
    public static float BarSeconds(MusicStyle style) => BeatsPerBar * 60f / style.Bpm;

    /// <summary>
    /// One bar's rendering laid down at <paramref name="At"/> (a sample of the loop) times
    /// <paramref name="Gain"/>; what runs past the loop's end comes back at its start.
    /// </summary>
    readonly record struct Placement(float[] Part, int At, float Gain);

    /// <summary>Samples assembled at a time: small enough to stay out of the large-object heap.</summary>
    const int AssemblyBlock = 16 * 1024;

    /// <summary>
    /// The song, one loop long. Bass, chords, arpeggio and drums are repeated bars, so only their
    /// distinct bars are rendered and the loop is assembled from them a block at a time, with the
    /// same additions in the same order per sample as full-length parts would take: a song costs
    /// its own buffer, the lead's echo and a few bars, not one buffer per part.
    /// </summary>
    public static float[] Render(MusicStyle style)
    {
        float eighth = 30f / style.Bpm;
        float barSeconds = EighthsPerBar * eighth;
        int length = SampleCount(style);
        // The parts do not depend on each other: each is rendered on a worker of its own.
        var bass = Task.Run(() => BassBars(style, eighth, barSeconds));
        var chords = Task.Run(() => ChordBars(style, eighth, barSeconds));
        var lead = Task.Run(() => RenderLeadStem(style, length, eighth));
        var drums = DrumBars(style, eighth, barSeconds);
        var (chordBars, arpBars) = chords.GetAwaiter().GetResult();
        var bassBars = bass.GetAwaiter().GetResult();
        var mix = lead.GetAwaiter().GetResult();

        var sum = new float[AssemblyBlock];
        var part = new float[AssemblyBlock];
        var arp = new float[AssemblyBlock];
        for (int from = 0; from < length; from += AssemblyBlock)
        {
            int n = Math.Min(AssemblyBlock, length - from);
            var s = sum.AsSpan(0, n);
            var p = part.AsSpan(0, n);
            var a = arp.AsSpan(0, n);
            // ((bass + (chords + arpeggio)) + drums) + lead, as the parts have always been summed.
            Lay(s, from, length, bassBars);
            Lay(p, from, length, chordBars);
            Lay(a, from, length, arpBars);
            Signal.Mix(p, a);
            Signal.Mix(s, p);
            Lay(p, from, length, drums);
            Signal.Mix(s, p);
            Signal.Mix(mix.AsSpan(from, n), s);
        }
        return mix;
    }

    /// <summary>
    /// Sets <paramref name="block"/> (samples <paramref name="from"/> on of a loop of
    /// <paramref name="length"/>) to the sum of <paramref name="placements"/>, added in order.
    /// </summary>
    static void Lay(Span<float> block, int from, int length, List<Placement> placements)
    {
        block.Clear();
        foreach (var (source, at, gain) in placements)
        {
            // The part's samples as they fall on the loop: up to the end, then from the start again.
            int index = at % length;
            int read = 0;
            while (read < source.Length)
            {
                int count = Math.Min(source.Length - read, length - index);
                int begin = Math.Max(index, from), end = Math.Min(index + count, from + block.Length);
                if (begin < end)
                    Signal.Mix(block.Slice(begin - from, end - begin), source.AsSpan(read + begin - index, end - begin), 0, gain);
                read += count;
                index = 0;
            }
        }
    }

    /// <summary>Calls <paramref name="visit"/> for every bar of the plan: its section, index in the section, bar number, chord degree and first sample.</summary>
    static void ForEachBar(MusicStyle style, float barSeconds, Action<Section, int, int, int> visit)
    {
        int bar = 0;
        foreach (var section in Plan)
        {
            for (int i = 0; i < section.Bars; i++, bar++)
            {
                int degree = style.Progression[(i + section.Shift) % style.Progression.Length];
                visit(section, i, degree, Signal.SampleCount(bar * barSeconds, Rate));
            }
        }
    }

    // A bar of one chord sounds the same wherever it recurs in a section of the same dress:
    // each is rendered once, ringing tail included, and laid down wherever it recurs.

    static List<Placement> DrumBars(MusicStyle style, float eighth, float barSeconds)
    {
        var placed = new List<Placement>();
        var drumBars = new Dictionary<int, float[]>();
        ForEachBar(style, barSeconds, (section, i, degree, at) =>
        {
            if (section.Drums <= 0) return;
            int kind = section.Drums + (i == section.Bars - 1 && section.Bars >= 8 ? 2 : 0);
            if (!drumBars.TryGetValue(kind, out var drumBar))
            {
                drumBar = BarPart(barSeconds);
                RenderDrums(drumBar, style.Groove, eighth, light: section.Drums == 1 || style.Calm, fill: kind > 2);
                drumBars.Add(kind, drumBar);
            }
            placed.Add(new Placement(drumBar, at, 1f));
        });
        return placed;
    }

    static List<Placement> BassBars(MusicStyle style, float eighth, float barSeconds)
    {
        var placed = new List<Placement>();
        int bassTonic = PlaceInRange(style.TonicMidi, 36);
        var bassBars = new Dictionary<(int, int), float[]>();
        ForEachBar(style, barSeconds, (section, i, degree, at) =>
        {
            if (!section.Bass) return;
            int up = section.Transpose;
            if (!bassBars.TryGetValue((degree, up), out var bassBar))
            {
                bassBar = BarPart(barSeconds);
                RenderBass(bassBar, degree, style.BassPattern, bassTonic + Semitones(degree) + up, eighth);
                bassBars.Add((degree, up), bassBar);
            }
            placed.Add(new Placement(bassBar, at, 1f));
        });
        return placed;
    }

    static (List<Placement> Chords, List<Placement> Arpeggio) ChordBars(MusicStyle style, float eighth, float barSeconds)
    {
        var chords = new List<Placement>();
        var arpeggio = new List<Placement>();
        var chordBars = new Dictionary<(int, bool, int), float[]>();
        var arpBars = new Dictionary<(int, int), float[]>();
        ForEachBar(style, barSeconds, (section, i, degree, at) =>
        {
            int up = section.Transpose;
            // Sections without the song's own chords keep a soft pad, so the harmony never stops.
            var key = (degree, section.Chords, up);
            if (!chordBars.TryGetValue(key, out var chordBar))
            {
                chordBar = BarPart(barSeconds);
                var dress = section.Chords ? style : style with { Chords = ChordStyle.PadArpeggio };
                RenderChords(chordBar, dress, Triad(style.TonicMidi + up, degree), eighth, arpeggio: section.Chords);
                chordBars.Add(key, chordBar);
            }
            chords.Add(new Placement(chordBar, at, section.Chords ? 1f : 0.8f));
            if (section.Arpeggio)
            {
                if (!arpBars.TryGetValue((degree, up), out var arpBar))
                {
                    arpBar = BarPart(barSeconds);
                    RenderArpeggio(arpBar, Triad(style.TonicMidi + up, degree), eighth);
                    arpBars.Add((degree, up), arpBar);
                }
                arpeggio.Add(new Placement(arpBar, at, 1f));
            }
        });
        return (chords, arpeggio);
    }

    static float[] RenderLeadStem(MusicStyle style, int length, float eighth)
    {
        var lead = new float[length];
        var melodies = new[] { ComposeMelody(style, 0, style.Seed), ComposeMelody(style, 4, style.Seed * 7919u + 13u) };
        int bar = 0;
        foreach (var section in Plan)
        {
            bar += section.Bars;
            if (section.Lead <= 0) continue;
            int first = bar - section.Bars;
            var melody = melodies[section.Lead is 2 or 4 ? 1 : 0];
            int lift = section.Lead >= 3 ? 12 : 0;
            float level = section.Lead switch { 3 => 0.7f, 4 => 0.45f, _ => 1f };
            foreach (var note in melody)
            {
                if (note.Step >= section.Bars * EighthsPerBar) continue;
                float at = (first * EighthsPerBar + note.Step) * eighth;
                LeadNote(lead, style.Lead, at, style.TonicMidi + Semitones(note.Degree) + lift + section.Transpose, note.Length * eighth, level);
            }
        }
        Signal.EchoCircular(lead, Signal.SampleCount(3f * eighth, Rate), feedback: 0.3f, wet: 0.28f);
        return lead;
    }

    /// <summary>A quiet, bright sixteenth-note arpeggio over the chord, two octaves up: sparkle for the later sections.</summary>
    static void RenderArpeggio(float[] part, int[] chord, float eighth)
    {
        int[] order = [0, 1, 2, 1, 2, 0, 1, 2];
        float sixteenth = eighth / 2f;
        for (int step = 0; step < 2 * EighthsPerBar; step++)
        {
            AddToPart(part, step * sixteenth, new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = Sweep.Constant(Tuning.MidiToHz(chord[order[step % order.Length]] + 24)),
                Envelope = Envelope.Percussive(0.002f, 0.09f),
                Gain = step % 4 == 0 ? 0.07f : 0.045f,
            });
        }
    }

    /// <summary>A buffer for one bar plus room for its last notes to ring out.</summary>
    static float[] BarPart(float barSeconds) => new float[Signal.SampleCount(barSeconds + BarTailSeconds, Rate)];

    static void RenderBass(float[] part, int degree, string pattern, int rootMidi, float eighth)
    {
        rootMidi = PlaceInRange(rootMidi, 36);
        for (int step = 0; step < EighthsPerBar; step++)
        {
            char c = pattern[step];
            if (c == '.') continue;
            int next = step + 1;
            while (next < EighthsPerBar && pattern[next] == '.') next++;
            int offset = c switch { 'T' => 4, 'F' => 7, 'O' => 12, _ => 0 };
            // Major-key thirds on ii, iii and vi are minor.
            if (c == 'T' && degree is 1 or 2 or 5) offset = 3;
            float seconds = (next - step) * eighth;
            float hz = Tuning.MidiToHz(rootMidi + offset);
            var envelope = Envelope.Adsr(0.004f, 0.12f, 0.5f, MathF.Max(0f, seconds - 0.16f), 0.05f);
            float at = step * eighth;
            AddToPart(part, at, new Tone { Wave = Waveform.Triangle, Pitch = Sweep.Constant(hz), Envelope = envelope, LowPass = Sweep.Constant(900f), Gain = 0.26f });
            AddToPart(part, at, new Tone { Pitch = Sweep.Constant(hz), Envelope = envelope, Gain = 0.18f });
        }
    }

    static void RenderChords(float[] part, MusicStyle style, int[] chord, float eighth, bool arpeggio = true)
    {
        switch (style.Chords)
        {
            case ChordStyle.OffbeatStabs:
                for (int step = 1; step < EighthsPerBar; step += 2)
                {
                    foreach (int midi in chord)
                    {
                        AddToPart(part, step * eighth, new Tone
                        {
                            Wave = Waveform.Square,
                            Sharpness = 1.6f,
                            Pitch = Sweep.Constant(Tuning.MidiToHz(midi)),
                            Envelope = Envelope.Percussive(0.004f, 0.16f),
                            LowPass = Sweep.Constant(4200f),
                            Gain = 0.28f,
                        });
                    }
                }
                break;

            case ChordStyle.Strum:
                for (int beat = 0; beat < BeatsPerBar; beat++)
                {
                    float accent = beat % 2 == 0 ? 1f : 0.65f;
                    for (int i = 0; i < chord.Length; i++)
                    {
                        // A strum reaches each string a moment after the last.
                        float at = beat * 2 * eighth + i * 0.012f;
                        float hz = Tuning.MidiToHz(chord[i]);
                        AddToPart(part, at, new Tone { Wave = Waveform.Triangle, Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.003f, 0.32f), Gain = 0.3f * accent });
                        AddToPart(part, at, new Tone { Pitch = Sweep.Constant(2f * hz), Envelope = Envelope.Percussive(0.002f, 0.12f), Gain = 0.1f * accent });
                    }
                }
                break;

            case ChordStyle.PadArpeggio:
                float barSeconds = EighthsPerBar * eighth;
                foreach (int midi in chord)
                {
                    foreach (float cents in new[] { -7f, 7f })
                    {
                        AddToPart(part, 0f, new Tone
                        {
                            Wave = Waveform.Triangle,
                            Pitch = Sweep.Constant(Tuning.MidiToHz(midi) * Tuning.Cents(cents)),
                            Envelope = Envelope.Adsr(0.12f, 0.3f, 0.7f, barSeconds - 0.42f, 0.3f),
                            TremoloHz = 4f,
                            TremoloDepth = 0.15f,
                            Gain = 0.1f,
                        });
                    }
                }
                if (!arpeggio) break;
                int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
                for (int step = 0; step < EighthsPerBar; step++)
                {
                    AddToPart(part, step * eighth, new Tone
                    {
                        Pitch = Sweep.Constant(Tuning.MidiToHz(chord[order[step]] + 12)),
                        Envelope = Envelope.Percussive(0.003f, 0.2f),
                        Gain = step % 2 == 0 ? 0.16f : 0.11f,
                    });
                }
                break;
        }
    }

    /// <param name="light">Hats and a soft kick on the one only (intros, breaks, the calm cue).</param>
    /// <param name="fill">The last bar of a verse: claps roll into the next section.</param>
    static void RenderDrums(float[] part, Groove groove, float eighth, bool light = false, bool fill = false)
    {
        int[] kicks = light ? [0] : groove switch
        {
            Groove.FourOnTheFloor => [0, 2, 4, 6],
            Groove.Skip => [0, 3, 4],
            _ => [0, 4],
        };
        foreach (int step in kicks) Kick(part, step * eighth, light ? 0.6f : 1f);
        if (!light)
        {
            Clap(part, 2 * eighth);
            Clap(part, 6 * eighth);
            if (fill) { Clap(part, 7 * eighth, 0.6f); Clap(part, 7.5f * eighth, 0.8f); }
        }
        for (int step = 0; step < 2 * EighthsPerBar; step++)
        {
            // Sixteenth-note shaker under eighth hats: the air on top of the mix.
            bool eighthHat = step % 2 == 0;
            bool offbeat = step % 4 == 2;
            float gain = eighthHat ? (offbeat ? 0.24f : 0.13f) : 0.07f;
            if (light) gain *= 0.7f;
            AddToPart(part, step * eighth / 2f, new NoiseBurst
            {
                Envelope = Envelope.Percussive(0.001f, offbeat ? 0.05f : 0.025f),
                HighPass = Sweep.Constant(eighthHat ? 6500f : 9000f),
                Gain = gain,
                Seed = eighthHat ? 7u : 8u,
            });
        }
    }

    static void Kick(float[] part, float at, float level = 1f)
    {
        AddToPart(part, at, new Tone { Pitch = new Sweep(160f, 48f, 0.07f, 1.5f), Envelope = Envelope.Percussive(0.002f, 0.22f), Gain = 0.55f * level });
        AddToPart(part, at, new NoiseBurst { Envelope = Envelope.Percussive(0.0005f, 0.006f), LowPass = Sweep.Constant(3500f), Gain = 0.3f * level, Seed = 5 });
    }

    static void Clap(float[] part, float at, float level = 1f)
    {
        AddToPart(part, at, new NoiseBurst
        {
            Envelope = Envelope.Percussive(0.002f, 0.13f),
            HighPass = Sweep.Constant(900f),
            LowPass = Sweep.Constant(9000f),
            Gain = 0.3f * level,
            Seed = 6,
        });
        AddToPart(part, at, new Tone { Wave = Waveform.Triangle, Pitch = new Sweep(330f, 190f, 0.03f), Envelope = Envelope.Percussive(0.002f, 0.06f), Gain = 0.1f * level });
    }

    static void LeadNote(float[] lead, LeadVoice voice, float at, int midi, float seconds, float level = 1f)
    {
        float hz = Tuning.MidiToHz(midi);
        // A little bright edge on every voice so the tune reads over the game's effects.
        Add(lead, at, new Tone { Pitch = Sweep.Constant(3f * hz), Envelope = Envelope.Percussive(0.001f, 0.08f), Gain = 0.05f * level });
        switch (voice)
        {
            case LeadVoice.Marimba:
                Add(lead, at, new Tone { Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.002f, 0.45f), Gain = 0.7f * level });
                Add(lead, at, new Tone { Pitch = Sweep.Constant(4f * hz), Envelope = Envelope.Percussive(0.001f, 0.05f), Gain = 0.14f * level });
                break;

            case LeadVoice.Whistle:
                var held = Envelope.Adsr(0.02f, 0.05f, 0.8f, MathF.Max(0f, seconds - 0.09f), 0.08f);
                var whistle = new Tone
                {
                    Wave = Waveform.Triangle,
                    Pitch = new Sweep(hz * Tuning.Cents(-25f), hz, 0.03f, 2f),
                    Envelope = held,
                    VibratoHz = 5.5f,
                    VibratoCents = 14f,
                    LowPass = Sweep.Constant(5000f),
                    Gain = 0.21f * level,
                };
                Add(lead, at, whistle);
                Add(lead, at, whistle with { Wave = Waveform.Sine, LowPass = null, Gain = 0.14f * level });
                break;

            case LeadVoice.Bell:
                Add(lead, at, new Tone { Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.002f, 0.8f), Gain = 0.5f * level });
                Add(lead, at, new Tone { Pitch = Sweep.Constant(2f * hz), Envelope = Envelope.Percussive(0.001f, 0.3f), Gain = 0.17f * level });
                Add(lead, at, new Tone { Pitch = Sweep.Constant(3f * hz), Envelope = Envelope.Percussive(0.001f, 0.12f), Gain = 0.07f * level });
                break;

            case LeadVoice.Chip:
                Add(lead, at, new Tone
                {
                    Wave = Waveform.Square,
                    Sharpness = 2.5f,
                    Pitch = Sweep.Constant(hz),
                    Envelope = Envelope.Adsr(0.005f, 0.1f, 0.4f, MathF.Max(0f, seconds - 0.12f), 0.05f),
                    LowPass = Sweep.Constant(4500f),
                    VibratoHz = 6f,
                    VibratoCents = 8f,
                    Gain = 0.5f * level,
                });
                break;
        }
    }

    internal readonly record struct MelodyNote(int Step, int Length, int Degree);

    /// <summary>
    /// An eight-bar melody in scale degrees over the progression moved on by <paramref name="shift"/>
    /// bars: rhythms in the plan A B A C A B D C (drawn from <paramref name="seed"/>), the last bar
    /// a cadence that settles on a chord tone near the opening note. Strong beats and long notes
    /// take chord tones; the rest step between, so the two halves share rhythms but not notes.
    /// </summary>
    internal static List<MelodyNote> ComposeMelody(MusicStyle style, int shift, uint seed)
    {
        var random = new Xorshift32(seed);
        int a = (int)(random.NextUInt() % _rhythms.Length);
        int b = (a + 1 + (int)(random.NextUInt() % (_rhythms.Length - 1))) % _rhythms.Length;
        int c = (int)(random.NextUInt() % _rhythms.Length);
        int d = (int)(random.NextUInt() % _rhythms.Length);
        int[] plan = [a, b, a, c, a, b, d];
        int bars = style.Progression.Length;
        int Chord(int bar) => style.Progression[(bar + shift) % bars];

        var notes = new List<MelodyNote>();
        int degree = NearestChordTone(Chord(0), 2, ref random);
        int direction = 1;
        for (int bar = 0; bar < plan.Length; bar++)
        {
            foreach (var (step, length) in _rhythms[plan[bar]])
            {
                bool strong = step % 4 == 0 || length >= 3;
                degree = strong ? NearestChordTone(Chord(bar), degree, ref random) : StepFrom(degree, ref direction, ref random);
                notes.Add(new MelodyNote(bar * EighthsPerBar + step, length, degree));
            }
        }

        int lastBar = bars - 1;
        int target = NearestChordTone(Chord(lastBar), notes[0].Degree, ref random);
        int approach = target + 2 <= HighestMelodyDegree ? 1 : -1;
        int start = lastBar * EighthsPerBar;
        notes.Add(new MelodyNote(start, 2, target + 2 * approach));
        notes.Add(new MelodyNote(start + 2, 2, target + approach));
        notes.Add(new MelodyNote(start + 4, 4, target));
        return notes;
    }

    static int NearestChordTone(int chordDegree, int from, ref Xorshift32 random)
    {
        int best = int.MinValue, second = int.MinValue;
        for (int d = LowestMelodyDegree; d <= HighestMelodyDegree; d++)
        {
            int relative = ((d - chordDegree) % 7 + 7) % 7;
            if (relative is not (0 or 2 or 4)) continue;
            if (best == int.MinValue || Math.Abs(d - from) < Math.Abs(best - from)) { second = best; best = d; }
            else if (second == int.MinValue || Math.Abs(d - from) < Math.Abs(second - from)) second = d;
        }
        // Mostly the nearest chord tone, sometimes a leap, and rarely the same note twice.
        bool leap = random.NextFloat() < (best == from ? 0.6f : 0.25f);
        return leap && second != int.MinValue ? second : best;
    }

    static int StepFrom(int degree, ref int direction, ref Xorshift32 random)
    {
        int size = random.NextFloat() < 0.75f ? 1 : 2;
        if (random.NextFloat() < 0.3f) direction = -direction;
        int next = degree + direction * size;
        if (next < LowestMelodyDegree || next > HighestMelodyDegree)
        {
            direction = -direction;
            next = degree + direction * size;
        }
        return next;
    }

    /// <summary>The triad on <paramref name="degree"/>, voiced between A3 and G#4 so chord changes move little.</summary>
    static int[] Triad(int tonicMidi, int degree)
    {
        int root = tonicMidi + Semitones(degree);
        return
        [
            PlaceInRange(root, 57),
            PlaceInRange(tonicMidi + Semitones(degree + 2), 57),
            PlaceInRange(tonicMidi + Semitones(degree + 4), 57),
        ];
    }

    /// <summary>Semitones above the tonic of a scale degree; degrees outside 0..6 reach into other octaves.</summary>
    static int Semitones(int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        return _majorScale[degree - octave * 7] + 12 * octave;
    }

    /// <summary>The same pitch class moved into the octave starting at <paramref name="lowest"/>.</summary>
    static int PlaceInRange(int midi, int lowest)
    {
        int offset = ((midi - lowest) % 12 + 12) % 12;
        return lowest + offset;
    }

    static void Add(float[] buffer, float at, in Tone tone) => Synth.Add(buffer, Rate, at, tone, wrap: true);

    static void Add(float[] buffer, float at, in NoiseBurst noise) => Synth.Add(buffer, Rate, at, noise, wrap: true);

    static void AddToPart(float[] part, float at, in Tone tone) => Synth.Add(part, Rate, at, tone);

    static void AddToPart(float[] part, float at, in NoiseBurst noise) => Synth.Add(part, Rate, at, noise);
}
