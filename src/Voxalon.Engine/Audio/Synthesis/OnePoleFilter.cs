namespace Voxalon.Engine.Audio;

/// <summary>
/// A one-pole low-pass (6 dB per octave): rounds off brightness without ringing. Cheap enough to
/// retune every sample for sweeps.
/// </summary>
public struct OnePoleLowPass
{
    readonly float _sampleRate;
    float _coefficient;
    float _state;

    public OnePoleLowPass(float cutoffHz, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this._sampleRate = sampleRate;
        _coefficient = 0f;
        _state = 0f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float cutoffHz)
    {
        float hz = Math.Clamp(cutoffHz, 1f, _sampleRate * 0.49f);
        _coefficient = 1f - MathF.Exp(-2f * MathF.PI * hz / _sampleRate);
    }

    public float Process(float x)
    {
        _state += _coefficient * (x - _state);
        return _state;
    }
}

/// <summary>
/// A one-pole, one-zero high-pass (6 dB per octave): nothing at DC, full level at the top. Removes
/// rumble and offset.
/// </summary>
public struct OnePoleHighPass
{
    readonly float _sampleRate;
    float _pole;
    float _scale;
    float _previousInput;
    float _state;

    public OnePoleHighPass(float cutoffHz, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this._sampleRate = sampleRate;
        _pole = 0f;
        _scale = 0f;
        _previousInput = 0f;
        _state = 0f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float cutoffHz)
    {
        float hz = Math.Clamp(cutoffHz, 1f, _sampleRate * 0.49f);
        _pole = MathF.Exp(-2f * MathF.PI * hz / _sampleRate);
        // Scaled so the highest frequencies pass at exactly full level.
        _scale = 0.5f * (1f + _pole);
    }

    public float Process(float x)
    {
        _state = _scale * (x - _previousInput) + _pole * _state;
        _previousInput = x;
        return _state;
    }
}
