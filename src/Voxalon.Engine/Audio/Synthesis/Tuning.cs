namespace Voxalon.Engine.Audio;

/// <summary>Equal-tempered pitch helpers (A4 = MIDI note 69 = 440 Hz).</summary>
public static class Tuning
{
    public static float MidiToHz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>The frequency ratio of an interval in semitones (12 = one octave up).</summary>
    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);

    /// <summary>The frequency ratio of an interval in cents (100 cents = one semitone).</summary>
    public static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);
}
