namespace Voxalon.Engine;

/// <summary>
/// A clip authored in code: a length, a loop flag, a sampler that poses the animated object at a
/// time, and events that call a method of the object's behaviours at a clip time.
/// </summary>
public sealed class AnimationClip
{
    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    /// <summary>Poses the animator's object at a clip time in seconds (0..length).</summary>
    public Action<Animator, float>? sample { get; }
    private readonly List<AnimationEvent> _events = new();
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip(string name, float length, bool loop = false, Action<Animator, float>? sample = null)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.sample = sample;
    }

    /// <summary>Adds an event calling the named method (no parameters, or one of the given argument's type).</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        _events.Add(new AnimationEvent(Math.Clamp(time, 0f, length), functionName, argument));
        _events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }
}

public sealed record AnimationEvent(float time, string functionName, object? argument)
{
    // Kept beside the event rather than in it, so records stay equal by their values.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimationEvent, object?[]> _argumentLists = new();

    /// <summary>The argument list of the call, made once (the call does not keep it).</summary>
    internal object?[] Arguments => _argumentLists.GetValue(this, static e => new[] { e.argument });
}
