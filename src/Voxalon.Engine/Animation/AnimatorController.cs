/*
 * Describes state machines as plain data: a controller owns parameters and layers, a layer owns
 * states, and transitions point at their destination state. It is built through the Add methods,
 * and an Animator then reads it every frame. Current states, clocks and parameter values live in
 * the Animator, so several animators can share one controller, and an edit here reaches all of
 * them.
 */
namespace Voxalon.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// If and IfNot test for nonzero and zero and ignore the threshold. Greater and Less are strict:
/// Greater with 3 rejects 3.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// The parameter is looked up by name when tested; an undeclared one reads as 0, so IfNot holds for
/// it.
/// </summary>
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);

public sealed class AnimatorTransition
{
    public required AnimatorState destination { get; init; }
    /// <summary>
    /// Joined by "and"; for "or", add a second transition to the same destination.
    /// </summary>
    public List<AnimatorCondition> conditions { get; } = new();
    /// <summary>When set, the transition waits until the source state's normalized time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; init; }
    /// <summary>
    /// Counted in clip lengths: 0.75 of a 2 s clip is 1.5 s, and 2 on a looping clip means after
    /// two cycles.
    /// </summary>
    public float exitTime { get; init; } = 1f;
    /// <summary>For transitions from any state: may it fire while already in the destination?</summary>
    public bool canTransitionToSelf { get; init; }
}

public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip? clip { get; }
    /// <summary>
    /// Scales the state's clock: at speed 2 a 1 s clip reaches its end after 0.5 s.
    /// </summary>
    public float speed { get; init; } = 1f;
    public List<AnimatorTransition> transitions { get; } = new();

    public AnimatorState(string name, AnimationClip? clip) { this.name = name; this.clip = clip; }

    /// <summary>
    /// With neither an exit time nor conditions, the transition is taken at the first check after
    /// the state is entered.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState to, bool hasExitTime = false, float exitTime = 1f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { destination = to, hasExitTime = hasExitTime, exitTime = exitTime };
        t.conditions.AddRange(conditions);
        transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorLayer
{
    public string name { get; }
    public List<AnimatorState> states { get; } = new();
    public List<AnimatorTransition> anyStateTransitions { get; } = new();
    /// <summary>
    /// Null while the layer has no states; such a layer poses nothing.
    /// </summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorLayer(string name) { this.name = name; }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip) { speed = speed };
        states.Add(s);
        // The first state added becomes the default unless one was set before.
        defaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, bool canTransitionToSelf = false, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { destination = to, canTransitionToSelf = canTransitionToSelf };
        t.conditions.AddRange(conditions);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? Find(string stateName)
    {
        // Names are not checked for duplicates; the first added wins.
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return states[i];
        return null;
    }
}

/// <summary>Shared, authored state machine: parameters with defaults and layers of states.</summary>
public sealed class AnimatorController
{
    public string name { get; }
    /// <summary>
    /// A layer's position is the index that Animator.Play and GetCurrentAnimatorStateInfo take.
    /// </summary>
    public List<AnimatorLayer> layers { get; } = new();
    public Dictionary<string, (AnimatorParameterType type, float defaultValue)> parameters { get; } = new();

    public AnimatorController(string name) { this.name = name; }

    public AnimatorController AddParameter(string p, AnimatorParameterType type, float defaultValue = 0f)
    {
        // Adding a name again replaces its type and default.
        parameters[p] = (type, defaultValue);
        return this;
    }

    public AnimatorLayer AddLayer(string layerName)
    {
        var l = new AnimatorLayer(layerName);
        layers.Add(l);
        return l;
    }

    public static AnimatorCondition If(string p) => new(p, AnimatorConditionMode.If);
    public static AnimatorCondition IfNot(string p) => new(p, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string p, float v) => new(p, AnimatorConditionMode.Greater, v);
    public static AnimatorCondition Less(string p, float v) => new(p, AnimatorConditionMode.Less, v);
    public static AnimatorCondition EqualTo(string p, float v) => new(p, AnimatorConditionMode.Equals, v);
}
