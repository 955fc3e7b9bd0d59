namespace Voxalon.Engine.Audio;

/// <summary>
/// A one-pole low-pass (6 dB per octave): rounds off brightness without ringing. Cheap enough to
/// retune every sample for sweeps.
/// </summary>
public struct OnePoleLowPass
{
    readonly float sampleRate;
    float coefficient;
    float state;

    public OnePoleLowPass(float cutoffHz, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
        coefficient = 0f;
        state = 0f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float cutoffHz)
    {
        float hz = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        coefficient = 1f - MathF.Exp(-2f * MathF.PI * hz / sampleRate);
    }

    public float Process(float x)
    {
        state += coefficient * (x - state);
        return state;
    }
}

/// <summary>
/// A one-pole, one-zero high-pass (6 dB per octave): nothing at DC, full level at the top. Removes
/// rumble and offset.
/// </summary>
public struct OnePoleHighPass
{
    readonly float sampleRate;
    float pole;
    float scale;
    float previousInput;
    float state;

    public OnePoleHighPass(float cutoffHz, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
        pole = 0f;
        scale = 0f;
        previousInput = 0f;
        state = 0f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float cutoffHz)
    {
        float hz = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        pole = MathF.Exp(-2f * MathF.PI * hz / sampleRate);
        // Scaled so the highest frequencies pass at exactly full level.
        scale = 0.5f * (1f + pole);
    }

    public float Process(float x)
    {
        state = scale * (x - previousInput) + pole * state;
        previousInput = x;
        return state;
    }
}
