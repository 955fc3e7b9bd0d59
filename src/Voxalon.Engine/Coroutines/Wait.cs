namespace Voxalon.Engine;

/// <summary>What a timed sequence waits for. Yield one of these (or null for the next frame) from a coroutine.</summary>
public abstract class YieldInstruction
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind { NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, FixedStep, Until, Routine }

/// <summary>The typed waits of timed sequences.</summary>
public static class Wait
{
    /// <summary>Resume after this many seconds of scaled game time (never while the time scale is 0).</summary>
    public static YieldInstruction Seconds(float seconds) => SecondsWait.Get(seconds, scaled: true);
    /// <summary>Resume after this many real (unscaled) seconds.</summary>
    public static YieldInstruction RealSeconds(float seconds) => SecondsWait.Get(seconds, scaled: false);
    /// <summary>Resume in the next frame after Update (same as yielding null).</summary>
    public static readonly YieldInstruction NextFrame = new SimpleWait(WaitKind.NextFrame);
    /// <summary>Resume after the frame has been drawn.</summary>
    public static readonly YieldInstruction EndOfFrame = new SimpleWait(WaitKind.EndOfFrame);
    /// <summary>Resume after the next physics step and its callbacks (never while the time scale is 0).</summary>
    public static readonly YieldInstruction FixedStep = new SimpleWait(WaitKind.FixedStep);
    /// <summary>Resume in the first frame (after Update) in which the condition holds.</summary>
    public static YieldInstruction Until(Func<bool> condition) => new UntilWait(condition, expected: true);
    /// <summary>Resume in the first frame (after Update) in which the condition no longer holds.</summary>
    public static YieldInstruction While(Func<bool> condition) => new UntilWait(condition, expected: false);
    /// <summary>Resume once an asynchronous operation is done.</summary>
    public static YieldInstruction For(AsyncOperation op) => new UntilWait(() => op.isDone, expected: true);
}

internal sealed class SimpleWait(WaitKind kind) : YieldInstruction
{
    internal override WaitKind Kind { get; } = kind;
}

internal sealed class SecondsWait(float seconds, bool scaled) : YieldInstruction
{
    public readonly float Seconds = seconds;
    internal override WaitKind Kind { get; } = scaled ? WaitKind.ScaledSeconds : WaitKind.RealSeconds;

    // Waits never change, so sequences that wait the same time over and over share one (a slot
    // per recent duration; a clash just makes a new one).
    private const int CacheSlots = 64;
    private static readonly SecondsWait?[] _scaled = new SecondsWait?[CacheSlots], _real = new SecondsWait?[CacheSlots];

    public static SecondsWait Get(float seconds, bool scaled)
    {
        var cache = scaled ? _scaled : _real;
        int slot = (BitConverter.SingleToInt32Bits(seconds) * -1640531535 >>> 26) & (CacheSlots - 1);
        var w = cache[slot];
        if (w != null && BitConverter.SingleToInt32Bits(w.Seconds) == BitConverter.SingleToInt32Bits(seconds)) return w;
        w = new SecondsWait(seconds, scaled);
        cache[slot] = w;
        return w;
    }
}

internal sealed class UntilWait(Func<bool> condition, bool expected) : YieldInstruction
{
    public readonly Func<bool> Condition = condition;
    public readonly bool Expected = expected;
    internal override WaitKind Kind => WaitKind.Until;
}
