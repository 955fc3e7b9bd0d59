/*
 * Synthesises mono effects as float arrays at one shared sample rate. The usual recipe allocates a
 * silent buffer, mixes tones and noise bursts into it at offsets given in seconds through the Add
 * helpers, and returns it; shaping of the whole buffer has to come after the layers it should
 * affect. Zap computes its samples one by one instead, while Jetpack and Fuse render more than a
 * loop's length and crossfade the excess to hide the seam. Random generators are created inside
 * each call from constant seeds, so a recipe repeats itself and leaves nothing behind for the next
 * one. Within a recipe the order of random draws is part of the sound.
 */
namespace Voxalon.Engine.Audio;

/// <summary>
/// The game's sound effects, each rendered from a fixed recipe and fixed seeds. Levels here only set
/// the balance inside a sound; <see cref="SoundLibrary"/> fades and normalises the result.
/// </summary>
internal static class EffectSounds
{
    const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Intervals of the pop variants above the first: steps of a major pentatonic, so any mix sounds in tune.</summary>
    internal static readonly float[] PopSemitones = [0f, 2f, 4f, 7f];

    /// <summary>
    /// The variant indexes PopSemitones directly, so it must lie in 0..3; anything else throws.
    /// </summary>
    public static float[] Pop(int variant)
    {
        // A frequency ratio multiplied into both layers, so they stay an octave apart whatever the
        // variant: unscaled, 380 against 760 Hz at the start and 900 against 1800 Hz at the end.
        float r = Tuning.Semitones(PopSemitones[variant]);
        var b = Buffer(0.13f);
        // A bubble rises in pitch as it closes: a quick upward chirp reads as "bloop".
        Add(b, 0f, new Tone { Pitch = new Sweep(380f * r, 900f * r, 0.06f, 2f), Envelope = Envelope.Percussive(0.002f, 0.11f, 4f) });
        Add(b, 0f, new Tone
        {
            Wave = Waveform.Triangle,
            Pitch = new Sweep(760f * r, 1800f * r, 0.05f, 2f),
            Envelope = Envelope.Percussive(0.001f, 0.045f),
            Gain = 0.18f,
        });
        return b;
    }

    public static float[] Hop()
    {
        var b = Buffer(0.34f);
        // Attack, decay, hold and release add up to 0.304 s, which fits the 0.34 s buffer.
        // Lengthening any stage means checking the buffer as well.
        var envelope = Envelope.Adsr(0.004f, 0.06f, 0.55f, 0.08f, 0.16f);
        // A rising glide with a wobble that settles is the classic spring.
        var spring = new Tone
        {
            Pitch = new Sweep(220f, 560f, 0.16f, 1.6f),
            Envelope = envelope,
            VibratoHz = 14f,
            VibratoCents = 90f,
            VibratoFadeSeconds = 0.12f,
            Gain = 0.9f,
        };
        Add(b, 0f, spring);
        // The copy keeps the envelope and the vibrato, so the overtone wobbles in step with the
        // spring an octave above it, from 440 to 1120 Hz.
        Add(b, 0f, spring with { Wave = Waveform.Triangle, Pitch = spring.Pitch.Scaled(2f), Gain = 0.15f });
        return b;
    }

    public static float[] Land()
    {
        var b = Buffer(0.22f);
        Add(b, 0f, new Tone { Pitch = new Sweep(150f, 52f, 0.09f, 1.5f), Envelope = Envelope.Percussive(0.002f, 0.19f) });
        // The body's second harmonic keeps the thud audible on small speakers.
        Add(b, 0f, new Tone
        {
            Wave = Waveform.Triangle,
            Pitch = new Sweep(300f, 104f, 0.09f, 1.5f),
            Envelope = Envelope.Percussive(0.002f, 0.1f),
            Gain = 0.45f,
        });
        // A low corner removes much of the noise's energy, which is why the gain is well above 1.
        // Raising the corner without lowering the gain makes the slap louder as well as brighter.
        Add(b, 0f, new NoiseBurst { Envelope = Envelope.Percussive(0.001f, 0.07f), LowPass = Sweep.Constant(900f), Gain = 2.5f, Seed = 11 });
        return b;
    }

    public static float[] Bump()
    {
        var b = Buffer(0.27f);
        var bonk = new Tone
        {
            Pitch = new Sweep(440f, 240f, 0.11f, 2f),
            Envelope = Envelope.Percussive(0.002f, 0.23f, 4.5f),
            VibratoHz = 24f,
            VibratoCents = 60f,
            VibratoFadeSeconds = 0.07f,
        };
        Add(b, 0f, bonk);
        // Shares the bonk's pitch fall and wobble one octave up (880 to 480 Hz) but dies after
        // about 0.07 s, so it colours the hit and leaves the tail pure.
        Add(b, 0f, bonk with
        {
            Wave = Waveform.Triangle,
            Pitch = bonk.Pitch.Scaled(2f),
            Envelope = Envelope.Percussive(0.002f, 0.07f),
            Gain = 0.3f,
        });
        Add(b, 0f, new NoiseBurst { Envelope = Envelope.Percussive(0.0005f, 0.015f), LowPass = Sweep.Constant(1800f), Gain = 1.2f, Seed = 23 });
        return b;
    }

    public static float[] Splash()
    {
        var b = Buffer(0.75f);
        Add(b, 0f, new NoiseBurst
        {
            Envelope = Envelope.Adsr(0.006f, 0.12f, 0.45f, 0.08f, 0.45f),
            HighPass = Sweep.Constant(350f),
            LowPass = new Sweep(5000f, 900f, 0.55f),
            Gain = 1.6f,
            Seed = 31,
        });
        Add(b, 0f, new Tone { Pitch = new Sweep(320f, 110f, 0.07f, 1.5f), Envelope = Envelope.Percussive(0.002f, 0.12f), Gain = 0.45f });
        // One generator supplies both the time and the pitch of the droplets, in that order. An
        // extra draw, or swapping the two, changes all the droplets that follow.
        var random = new Xorshift32(37);
        for (int i = 0; i < 9; i++)
        {
            // The exponent above 1 crowds droplets towards the start. A draw of 0.5 gives 0.04 +
            // 0.5 * 0.406 = 0.243 s, and the gain below then becomes 0.22 * 0.757 = 0.167, so
            // later drops are also quieter.
            float at = 0.04f + 0.5f * MathF.Pow(random.NextFloat(), 1.3f);
            float hz = random.Range(550f, 1400f);
            Add(b, at, new Tone
            {
                Pitch = new Sweep(hz, hz * 1.9f, 0.03f, 1.5f),
                Envelope = Envelope.Percussive(0.002f, 0.045f),
                Gain = 0.22f * (1f - at),
            });
        }
        // Noise is all spikes; rounding them off lets the body of the splash come up to level.
        Signal.NormalizeToPeak(b, 0f);
        // Has to follow the normalising: the amount of rounding depends on the level going in, and
        // the summed layers have no fixed peak of their own.
        Signal.SoftClip(b, 2f);
        return b;
    }

    public static float[] Countdown()
    {
        var b = Buffer(0.26f);
        // MIDI note 76 is about 659 Hz. Go builds its chord on the same number, so the two should
        // change together.
        float hz = Tuning.MidiToHz(76);
        Add(b, 0f, new Tone { Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.002f, 0.24f) });
        Add(b, 0f, new Tone { Pitch = Sweep.Constant(2f * hz), Envelope = Envelope.Percussive(0.001f, 0.09f), Gain = 0.25f });
        Add(b, 0f, new Tone { Wave = Waveform.Triangle, Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.002f, 0.12f), Gain = 0.15f });
        return b;
    }

    public static float[] Go()
    {
        var b = Buffer(0.7f);
        // The tick's note an octave up, with its fifth: the same voice, now opened out.
        foreach (var (midi, gain) in new[] { (76, 0.5f), (83, 0.45f), (88, 0.6f) })
        {
            float hz = Tuning.MidiToHz(midi);
            // Each note slides up from 3 % below its pitch, roughly half a semitone, within 0.04
            // s, which gives the chord a pushed onset.
            Add(b, 0f, new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = new Sweep(hz * 0.97f, hz, 0.04f, 2f),
                Envelope = Envelope.Adsr(0.004f, 0.12f, 0.45f, 0.18f, 0.35f),
                VibratoHz = 6f,
                VibratoCents = 8f,
                Gain = gain,
            });
        }
        // A short sine one octave above the chord's top note, near 2637 Hz, that brightens the
        // attack and is gone long before the chord.
        Add(b, 0f, new Tone { Pitch = Sweep.Constant(2f * Tuning.MidiToHz(88)), Envelope = Envelope.Percussive(0.002f, 0.25f), Gain = 0.15f });
        return b;
    }

    public static float[] Score()
    {
        var b = Buffer(0.16f);
        // The glide climbs a fifth: 1568 / 1046.5 is about 1.5.
        var blip = new Tone { Pitch = new Sweep(1046.5f, 1568f, 0.045f, 2f), Envelope = Envelope.Percussive(0.002f, 0.14f) };
        Add(b, 0f, blip);
        Add(b, 0f, blip with { Pitch = blip.Pitch.Scaled(2f), Envelope = Envelope.Percussive(0.001f, 0.05f), Gain = 0.15f });
        return b;
    }

    public static float[] Coin()
    {
        var b = Buffer(0.5f);
        float first = Tuning.MidiToHz(83), second = Tuning.MidiToHz(88);
        // Holds only what both notes share. Pitch, envelope and low-pass are filled in by the
        // copies below, so this tone is not meant to be added by itself.
        var chime = new Tone { Wave = Waveform.Square, Sharpness = 1.8f, Gain = 0.6f };
        Add(b, 0f, chime with
        {
            Pitch = Sweep.Constant(first),
            Envelope = Envelope.Adsr(0.002f, 0.03f, 0.6f, 0.04f, 0.01f),
            LowPass = Sweep.Constant(5000f),
        });
        // Starts at 0.075 s while the first note, 0.082 s long in all, is still releasing, so the
        // leap of a fourth has no gap. It ends near 0.477 s, inside the 0.5 s buffer.
        Add(b, 0.075f, chime with { Pitch = Sweep.Constant(second), Envelope = Envelope.Percussive(0.002f, 0.4f), LowPass = Sweep.Constant(6000f) });
        Add(b, 0.075f, new Tone { Pitch = Sweep.Constant(2f * second), Envelope = Envelope.Percussive(0.001f, 0.15f), Gain = 0.15f });
        return b;
    }

    public static float[] Pickup()
    {
        var b = Buffer(0.65f);
        // The notes of a C major chord climbing from G to C. The last starts at 0.18 s and ends
        // near 0.46 s, so adding notes or widening the spacing uses up the room left in the
        // buffer.
        int[] arpeggio = [79, 84, 88, 91, 96];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            float hz = Tuning.MidiToHz(arpeggio[i]);
            Add(b, 0.045f * i, new Tone { Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.002f, 0.28f), Gain = 0.55f });
            // A faint third harmonic that lasts less than a third as long as its note, heard as a
            // pluck at the onset.
            Add(b, 0.045f * i, new Tone { Pitch = Sweep.Constant(3f * hz), Envelope = Envelope.Percussive(0.001f, 0.08f), Gain = 0.08f });
        }
        Twinkles(b, seed: 41, count: 8, from: 0.12f, to: 0.5f, gain: 0.08f);
        return b;
    }

    public static float[] Shield()
    {
        var b = Buffer(0.7f);
        var envelope = Envelope.Adsr(0.03f, 0.1f, 0.7f, 0.22f, 0.28f);
        var rise = new Sweep(196f, 392f, 0.32f, 2f);
        // Two slightly detuned voices beat against each other: a humming force field.
        foreach (float cents in new[] { -8f, 8f })
        {
            // The two voices lie 16 cents apart, so they beat about 1.8 times a second at 196 Hz
            // and twice as fast once the glide reaches 392 Hz.
            Add(b, 0f, new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = rise.Scaled(Tuning.Cents(cents)),
                Envelope = envelope,
                TremoloHz = 10f,
                TremoloDepth = 0.25f,
                LowPass = Sweep.Constant(2600f),
                Gain = 0.5f,
            });
        }
        // A ratio of 1.5 adds the fifth above the hum and follows the same glide, from 294 to 588
        // Hz.
        Add(b, 0f, new Tone { Pitch = rise.Scaled(1.5f), Envelope = envelope, Gain = 0.3f });
        Twinkles(b, seed: 43, count: 5, from: 0.25f, to: 0.5f, gain: 0.07f, lowHz: 2200f, highHz: 3600f);
        return b;
    }

    /// <summary>
    /// Must stay a length in which the 9 Hz and 13 Hz flutter complete whole cycles. At 1.5 s they
    /// would make 13.5 and 19.5 cycles and jump at the seam.
    /// </summary>
    public const float JetpackLoopSeconds = 1f;

    public static float[] Jetpack()
    {
        int loop = Signal.SampleCount(JetpackLoopSeconds, Rate);
        int overlap = Signal.SampleCount(0.12f, Rate);
        // The extra 0.12 s continues the sound past the loop's end, giving the crossfade material
        // to blend across the seam.
        var b = new float[loop + overlap];
        float seconds = b.Length / (float)Rate;
        // No attack, decay or release, and a hold as long as the buffer. Any swell or fade here
        // would come back as a pulse on each pass of the loop.
        var steady = Envelope.Adsr(0f, 0f, 1f, seconds, 0f);
        // Three noise bands form the roar: a body, a hiss and a rumble. Separate seeds keep them
        // unrelated, and the gain rises as the band gets lower because a lower corner lets less
        // energy through.
        Add(b, 0f, new NoiseBurst { Envelope = steady, HighPass = Sweep.Constant(120f), LowPass = Sweep.Constant(1000f), Gain = 3.5f, Seed = 51 });
        Add(b, 0f, new NoiseBurst { Envelope = steady, HighPass = Sweep.Constant(2500f), LowPass = Sweep.Constant(6000f), Gain = 0.5f, Seed = 52 });
        Add(b, 0f, new NoiseBurst { Envelope = steady, LowPass = Sweep.Constant(140f), Gain = 8f, Seed = 53 });
        // A flame flutters; whole cycles per loop keep the flutter continuous across the seam.
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The factor stays between 0.68 and 1.32, so the flame flickers without ever cutting
            // out. It covers the overlap too, where the flutter has to match the loop's start.
            b[i] *= 1f + 0.22f * Oscillator.Sine(9.0 * t) + 0.1f * Oscillator.Sine(13.0 * t);
        }
        return Signal.CrossfadeLoop(b, loop);
    }

    /// <summary>
    /// The 7 Hz flutter needs whole cycles in this length, and the four ticks are spaced by a
    /// quarter of it.
    /// </summary>
    public const float FuseLoopSeconds = 1f;

    public static float[] Fuse()
    {
        int loop = Signal.SampleCount(FuseLoopSeconds, Rate);
        int overlap = Signal.SampleCount(0.08f, Rate);
        var b = new float[loop + overlap];
        float seconds = b.Length / (float)Rate;
        Add(b, 0f, new NoiseBurst
        {
            Envelope = Envelope.Adsr(0f, 0f, 1f, seconds, 0f),
            HighPass = Sweep.Constant(1500f),
            LowPass = Sweep.Constant(3200f),
            Gain = 0.6f,
            Seed = 61,
        });
        // Applied before the sparks are added, so only the hiss breathes and the crackles keep
        // their own levels.
        for (int i = 0; i < b.Length; i++)
            b[i] *= 1f + 0.3f * Oscillator.Sine(7.0 * i / Rate);
        // Sparks: short crackles at random moments, about forty a second.
        var random = new Xorshift32(62);
        // The step is an exponentially distributed gap with a mean of 1/40 s; a draw of 0.5 gives
        // 0.693 / 40 = 0.017 s. Taking the logarithm of one minus the draw keeps a draw of zero
        // finite. Sparks start at least 0.01 s before the end, and the longest lasts about 0.006
        // s, so they fit.
        for (float at = 0f; at < seconds - 0.01f; at += -MathF.Log(1f - random.NextFloat()) / 40f)
        {
            // Initialisers run in the order written, so decay, gain and seed are drawn in that
            // order, then the gap to the next spark. Rearranging these lines changes the crackle.
            Add(b, at, new NoiseBurst
            {
                Envelope = Envelope.Percussive(0.0003f, random.Range(0.002f, 0.006f)),
                HighPass = Sweep.Constant(1200f),
                LowPass = Sweep.Constant(3800f),
                Gain = random.Range(0.25f, 0.7f),
                Seed = random.NextUInt(),
            });
        }
        var fuse = Signal.CrossfadeLoop(b, loop);
        // The ticks are periodic already, so they go on after the crossfade and wrap around the seam.
        for (int i = 0; i < 4; i++)
        {
            float at = i * FuseLoopSeconds / 4f;
            Synth.Add(fuse, Rate, at, new Tone { Pitch = Sweep.Constant(1900f), Envelope = Envelope.Percussive(0.001f, 0.025f), Gain = 0.5f }, wrap: true);
            Synth.Add(fuse, Rate, at, new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = Sweep.Constant(950f),
                Envelope = Envelope.Percussive(0.001f, 0.015f),
                Gain = 0.15f,
            }, wrap: true);
        }
        // A gentle slope over everything takes the hiss off the top; run round the loop twice so
        // the filter has settled by the pass that is kept and the seam stays clean.
        var soften = new OnePoleLowPass(FuseSoftenHz, Rate);
        for (int i = 0; i < fuse.Length; i++) soften.Process(fuse[i]);
        for (int i = 0; i < fuse.Length; i++) fuse[i] = soften.Process(fuse[i]);
        return fuse;
    }

    /// <summary>Corner of the slope that keeps the fuse loop from sounding harsh.</summary>
    const float FuseSoftenHz = 4000f;

    public static float[] Zap()
    {
        var b = Buffer(0.32f);
        var envelope = Envelope.Percussive(0.002f, 0.3f, 4f);
        int count = Signal.SampleCount(envelope.Duration, Rate);
        var random = new Xorshift32(71);
        var highPass = new OnePoleHighPass(300f, Rate);
        var lowPassA = new OnePoleLowPass(4500f, Rate);
        // Copied before lowPassA has processed a sample, so it begins with the same corner and no
        // history. The second pass steepens the cut above 4500 Hz.
        var lowPassB = lowPassA;
        int jumpEvery = Signal.SampleCount(0.015f, Rate);
        int crackleEvery = Signal.SampleCount(0.004f, Rate);
        float targetHz = 900f, hz = 900f, crackleTarget = 0f, crackle = 0f;
        double phase = 0, buzzPhase = 0;
        // The envelope's 0.302 s normally ends the loop, and the rest of the buffer stays silent.
        // The length check matters once the envelope outgrows the buffer.
        for (int i = 0; i < count && i < b.Length; i++)
        {
            // Electricity jitters between pitches; gliding between them keeps it a buzz, not a siren.
            if (i % jumpEvery == 0) targetHz = random.Range(500f, 1500f);
            // Cubing pushes most targets towards zero (a draw of 0.5 becomes 0.125), so the
            // crackle is mostly quiet with occasional bursts.
            if (i % crackleEvery == 0) crackleTarget = MathF.Pow(random.NextFloat(), 3f);
            hz += (targetHz - hz) * 0.004f;
            crackle += (crackleTarget - crackle) * 0.05f;
            // The phase is accumulated rather than computed as time times pitch: with a pitch that
            // changes at each sample, the product would make the wave jump.
            phase += hz / Rate;
            buzzPhase += 110.0 / Rate;
            // The 110 Hz sine moves the level between 0.1 and 1, which gives the tone its rasp
            // without silencing it.
            float value = Oscillator.SoftSquare(phase, 2.5f) * (0.55f + 0.45f * Oscillator.Sine(buzzPhase));
            // Draws once per sample from the generator that also picks the pitch and crackle
            // targets, so changing either interval alters the noise as well.
            value += 0.6f * crackle * random.NextSigned();
            value = lowPassB.Process(lowPassA.Process(highPass.Process(value)));
            b[i] = value * envelope.At(i / (float)Rate);
        }
        return b;
    }

    public static float[] Lightning()
    {
        var b = Buffer(1f);
        Add(b, 0f, new NoiseBurst { Envelope = Envelope.Percussive(0.0008f, 0.09f), HighPass = Sweep.Constant(700f), Seed = 81 });
        var random = new Xorshift32(82);
        for (int i = 0; i < 26; i++)
        {
            // Crackles bunch up right after the strike and thin out.
            float at = 0.35f * MathF.Pow(random.NextFloat(), 1.8f);
            // The gain factor falls from 1 at the strike to 0.3 at the latest possible start, 0.35
            // s. A draw of 0.5 lands near 0.1 s with a factor of about 0.8.
            Add(b, at, new NoiseBurst
            {
                Envelope = Envelope.Percussive(0.0005f, random.Range(0.004f, 0.015f)),
                HighPass = Sweep.Constant(1200f),
                LowPass = Sweep.Constant(7000f),
                Gain = random.Range(0.3f, 0.8f) * (1f - at / 0.5f),
                Seed = random.NextUInt(),
            });
        }
        // The thunder enters just behind the crack and lasts 0.94 s, ending at 0.96 s of the 1 s
        // buffer. The large gain makes up for a low-pass that sinks to 70 Hz.
        Add(b, 0.02f, new NoiseBurst { Envelope = Envelope.Adsr(0.04f, 0.2f, 0.5f, 0.15f, 0.55f), LowPass = new Sweep(220f, 70f, 0.8f), Gain = 10f, Seed = 83 });
        Add(b, 0f, new Tone { Pitch = new Sweep(75f, 38f, 0.5f, 1.5f), Envelope = Envelope.Percussive(0.01f, 0.8f), Gain = 0.5f });
        Signal.NormalizeToPeak(b, 0f);
        // Driven more gently than the splash or the explosion, so the crack keeps more of its
        // edge; it relies on the normalising just before it.
        Signal.SoftClip(b, 1.2f);
        return b;
    }

    public static float[] Respawn()
    {
        var b = Buffer(0.85f);
        var envelope = Envelope.Adsr(0.06f, 0.1f, 0.8f, 0.34f, 0.3f);
        var rise = new Sweep(330f, 1320f, 0.6f, 1.3f);
        foreach (var (ratio, gain) in new[] { (1f, 0.5f), (1.5f, 0.3f), (2f, 0.25f) })
        {
            foreach (float cents in new[] { -6f, 6f })
            {
                // Root, fifth and octave are each played twice, 6 cents either side of the pitch,
                // for a shimmer. Halving the gain lets a pair add up to about the listed level.
                Add(b, 0f, new Tone
                {
                    Pitch = rise.Scaled(ratio * Tuning.Cents(cents)),
                    Envelope = envelope,
                    TremoloHz = 14f,
                    TremoloDepth = 0.35f,
                    Gain = 0.5f * gain,
                });
            }
        }
        Twinkles(b, seed: 45, count: 10, from: 0.25f, to: 0.65f, gain: 0.07f);
        return b;
    }

    public static float[] Explosion()
    {
        var b = Buffer(1.3f);
        Add(b, 0f, new Tone { Pitch = new Sweep(110f, 38f, 0.45f, 2f), Envelope = Envelope.Percussive(0.004f, 1f, 4f) });
        Add(b, 0f, new NoiseBurst
        {
            Envelope = Envelope.Adsr(0.003f, 0.15f, 0.45f, 0.1f, 0.9f),
            LowPass = new Sweep(3200f, 160f, 0.9f, 1.4f),
            Gain = 3f,
            Seed = 91,
        });
        // A short, brighter burst on top of the long falling rumble: it marks the moment of the
        // blast and is over in under 0.2 s.
        Add(b, 0f, new NoiseBurst
        {
            Envelope = Envelope.Percussive(0.001f, 0.18f),
            HighPass = Sweep.Constant(200f),
            LowPass = Sweep.Constant(1400f),
            Gain = 1.5f,
            Seed = 92,
        });
        // Rounded, not clipped: the boom stays round when it is at its loudest.
        Signal.NormalizeToPeak(b, 0f);
        Signal.SoftClip(b, 2.2f);
        return b;
    }

    public static float[] Win()
    {
        var b = Buffer(1.5f);
        // A brass note lasts 0.092 s plus hold and release, here 0.262 s, so the three pickup
        // notes overlap at their 0.1 s spacing. The final chord lasts 1.142 s from 0.32 s and ends
        // at 1.462 s, just inside the buffer.
        Brass(b, 0f, 72, hold: 0.05f, release: 0.12f, gain: 0.5f);
        Brass(b, 0.1f, 76, hold: 0.05f, release: 0.12f, gain: 0.5f);
        Brass(b, 0.2f, 79, hold: 0.05f, release: 0.12f, gain: 0.5f);
        foreach (var (midi, gain) in new[] { (72, 0.3f), (76, 0.3f), (79, 0.3f), (84, 0.5f) })
            Brass(b, 0.32f, midi, hold: 0.65f, release: 0.4f, gain: gain, vibratoCents: 12f);
        float timpani = Tuning.MidiToHz(48);
        // Lands with the chord, two octaves below its lowest note. Starting 5 % sharp and settling
        // within 0.05 s imitates a struck drumhead.
        Add(b, 0.32f, new Tone { Pitch = new Sweep(timpani * 1.05f, timpani, 0.05f), Envelope = Envelope.Percussive(0.003f, 0.6f), Gain = 0.5f });
        Twinkles(b, seed: 47, count: 14, from: 0.35f, to: 1.2f, gain: 0.06f);
        return b;
    }

    public static float[] Lose()
    {
        var b = Buffer(1.2f);
        // "Wah, wah, wah, wahhh": falling semitones, each opening like a muted trombone.
        var steps = new (float at, int midi, float hold, float release, float vibrato)[]
        {
            (0f, 67, 0.08f, 0.06f, 0f),
            (0.24f, 66, 0.08f, 0.06f, 0f),
            (0.48f, 65, 0.08f, 0.06f, 0f),
            (0.72f, 64, 0.15f, 0.2f, 35f),
        };
        foreach (var (at, midi, hold, release, vibrato) in steps)
        {
            float hz = Tuning.MidiToHz(midi);
            var envelope = Envelope.Adsr(0.015f, 0.08f, 0.5f, hold, release);
            // The low-pass opening from 450 to 1700 Hz makes the "wah". The first three notes last
            // 0.235 s against a spacing of 0.24 s, so they stay separate, and only the last has
            // vibrato.
            Add(b, at, new Tone
            {
                Wave = Waveform.Square,
                Sharpness = 1.4f,
                Pitch = new Sweep(hz * Tuning.Cents(-40f), hz, 0.05f, 2f),
                Envelope = envelope,
                LowPass = new Sweep(450f, 1700f, 0.12f, 1.5f),
                VibratoHz = 6f,
                VibratoCents = vibrato,
                Gain = 0.8f,
            });
            Add(b, at, new Tone { Wave = Waveform.Triangle, Pitch = Sweep.Constant(hz / 2f), Envelope = envelope, Gain = 0.25f });
        }
        return b;
    }

    public static float[] UiTick()
    {
        var b = Buffer(0.05f);
        Add(b, 0f, new Tone { Pitch = new Sweep(2200f, 1700f, 0.01f), Envelope = Envelope.Percussive(0.0008f, 0.035f) });
        Add(b, 0f, new Tone { Wave = Waveform.Triangle, Pitch = Sweep.Constant(3400f), Envelope = Envelope.Percussive(0.0005f, 0.01f), Gain = 0.12f });
        return b;
    }

    public static float[] UiOpen() => Whoosh(rising: true);

    public static float[] UiClose() => Whoosh(rising: false);

    public static float[] Unlock()
    {
        var b = Buffer(1.1f);
        // A major pentatonic run, so the bells, which ring for 0.55 s and pile up at 0.06 s
        // spacing, do not clash with each other or with the C major chord below.
        int[] pentatonic = [84, 86, 88, 91, 93, 96];
        for (int i = 0; i < pentatonic.Length; i++)
            Bell(b, 0.06f * i, Tuning.MidiToHz(pentatonic[i]), 0.45f);
        foreach (var (midi, gain) in new[] { (72, 0.3f), (76, 0.2f), (79, 0.2f) })
        {
            Add(b, 0f, new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = Sweep.Constant(Tuning.MidiToHz(midi)),
                Envelope = Envelope.Adsr(0.06f, 0.1f, 0.6f, 0.45f, 0.4f),
                Gain = gain,
            });
        }
        Twinkles(b, seed: 49, count: 12, from: 0.3f, to: 0.95f, gain: 0.06f, lowHz: 3000f, highHz: 5500f);
        return b;
    }

    /// <summary>
    /// Both directions last 0.3 s for the air and 0.28 s for the tone, so opening and closing take
    /// equal time and share one buffer size.
    /// </summary>
    static float[] Whoosh(bool rising)
    {
        var b = Buffer(0.32f);
        var air = rising ? new Sweep(500f, 4500f, 0.25f, 0.8f) : new Sweep(4500f, 500f, 0.25f, 1.2f);
        var tone = rising ? new Sweep(320f, 760f, 0.22f, 1.2f) : new Sweep(760f, 320f, 0.22f, 1.2f);
        // Opening swells into its peak; closing starts at it and falls away.
        var airEnvelope = rising ? Envelope.Adsr(0.12f, 0.04f, 0.7f, 0.04f, 0.1f) : Envelope.Adsr(0.03f, 0.04f, 0.7f, 0.08f, 0.15f);
        var toneEnvelope = rising ? Envelope.Adsr(0.08f, 0.06f, 0.5f, 0.04f, 0.1f) : Envelope.Adsr(0.02f, 0.06f, 0.5f, 0.06f, 0.14f);
        // The seed differs by direction, so closing does not reuse the noise of opening.
        Add(b, 0f, new NoiseBurst { Envelope = airEnvelope, HighPass = Sweep.Constant(250f), LowPass = air, Gain = 1.4f, Seed = rising ? 101u : 102u });
        Add(b, 0f, new Tone { Pitch = tone, Envelope = toneEnvelope, Gain = 0.3f });
        return b;
    }

    /// <summary>
    /// Mixes one horn note into the caller's buffer. Hold and release come on top of a fixed 0.092
    /// s of attack and decay, and the caller has to leave room for the total after the start time.
    /// </summary>
    static void Brass(float[] b, float at, int midi, float hold, float release, float gain, float vibratoCents = 0f)
    {
        float hz = Tuning.MidiToHz(midi);
        Add(b, at, new Tone
        {
            Wave = Waveform.Square,
            Sharpness = 2.2f,
            Pitch = new Sweep(hz * Tuning.Cents(-30f), hz, 0.03f, 2f),
            Envelope = Envelope.Adsr(0.012f, 0.08f, 0.7f, hold, release),
            // A horn brightens as it opens up.
            LowPass = new Sweep(1200f, 3200f, 0.08f),
            VibratoHz = 5.5f,
            VibratoCents = vibratoCents,
            Gain = gain,
        });
    }

    /// <summary>
    /// Three harmonics, the higher ones quieter and shorter, as in a struck bell. With a gain of
    /// 0.45 they enter at 0.45, 0.12 and 0.05, and after 0.2 s little but the fundamental is left.
    /// </summary>
    static void Bell(float[] b, float at, float hz, float gain)
    {
        Add(b, at, new Tone { Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.002f, 0.55f), Gain = gain });
        Add(b, at, new Tone { Pitch = Sweep.Constant(2f * hz), Envelope = Envelope.Percussive(0.001f, 0.2f), Gain = gain * 0.27f });
        Add(b, at, new Tone { Pitch = Sweep.Constant(3f * hz), Envelope = Envelope.Percussive(0.001f, 0.08f), Gain = gain * 0.11f });
    }

    /// <summary>Tiny high glints scattered over a stretch of time: the sparkle on top of a reward.</summary>
    static void Twinkles(float[] b, uint seed, int count, float from, float to, float gain, float lowHz = 2800f, float highHz = 4800f)
    {
        // A generator of its own, so adding glints does not shift the random draws of the recipe
        // that calls this.
        var random = new Xorshift32(seed);
        for (int i = 0; i < count; i++)
        {
            // The range limits when a glint starts, not when it ends: it rings about 0.05 s
            // beyond, which the buffer must have room for.
            float at = random.Range(from, to);
            float hz = random.Range(lowHz, highHz);
            Add(b, at, new Tone { Pitch = Sweep.Constant(hz), Envelope = Envelope.Percussive(0.001f, 0.05f), Gain = gain });
        }
    }

    /// <summary>
    /// A new array is all zeros, so layers can be summed straight into it, and each call hands the
    /// caller an array of its own.
    /// </summary>
    static float[] Buffer(float seconds) => new float[Signal.SampleCount(seconds, Rate)];

    static void Add(float[] b, float at, in Tone tone) => Synth.Add(b, Rate, at, tone);

    static void Add(float[] b, float at, in NoiseBurst noise) => Synth.Add(b, Rate, at, noise);
}
