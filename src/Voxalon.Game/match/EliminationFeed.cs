using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Match;

/// <summary>
/// A short feed of who went out during the match ("Mochi is out", "You knocked out Ziggy"), and in
/// the hidden-door world who reached the podium. The newest line is on top; each line stays a few
/// seconds, and only the last <see cref="VisibleLines"/> show at once.
/// </summary>
public sealed class EliminationFeed : Behaviour
{
    public const int VisibleLines = 3;
    public const float LineSeconds = 3.5f;
    public const float FadeSeconds = 0.4f;
    public const string PlayerName = "You";

    /// <summary>The line texts, top (newest) first; authored with the HUD.</summary>
    public Text?[] lines = new Text?[VisibleLines];
    /// <summary>The panels behind the lines, shown with them.</summary>
    public CanvasGroup?[] lineGroups = new CanvasGroup?[VisibleLines];

    private readonly List<string> _entries = new();
    private readonly float[] _lineAge = new float[VisibleLines];
    private readonly List<CharacterControl> _watched = new();
    private AllCharacterManager? _roster;
    private bool _layoutDirty = true;

    /// <summary>Every line of this match, oldest first.</summary>
    public IReadOnlyList<string> Entries => _entries;

    protected override void Start()
    {
        _roster = AllCharacterManager.Instance;
        if (_roster != null)
        {
            foreach (var c in _roster.allCharactersConstant) Watch(c);
            _roster.CharacterAddedToList += Watch;
        }
        for (int i = 0; i < VisibleLines; i++) _lineAge[i] = LineSeconds;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_roster != null) _roster.CharacterAddedToList -= Watch;
        foreach (var c in _watched)
        {
            if (c == null) continue;
            c.CharacterKilled -= OnKilled;
            c.CharacterWon -= OnWon;
        }
    }

    private void Watch(CharacterControl c)
    {
        if (_watched.Contains(c)) return;
        _watched.Add(c);
        c.CharacterKilled += OnKilled;
        c.CharacterWon += OnWon;
    }

    /// <summary>The name a line uses for a character: the tag's name for an opponent, "You" for the player.</summary>
    public static string NameOf(CharacterControl c)
    {
        if (c.isPlayer) return PlayerName;
        var tag = c.GetComponentInChildren<AIPlayerNameControl>(true);
        return tag?.Profile?.playerName is { Length: > 0 } name ? name : c.gameObject.name;
    }

    /// <summary>The line for an elimination: credited to whoever pushed the character out last, if anyone.</summary>
    public static string EliminationLine(CharacterControl victim, CharacterControl? by)
    {
        string who = NameOf(victim);
        if (by == null) return victim.isPlayer ? "You are out" : who + " is out";
        if (victim.isPlayer) return NameOf(by) + " knocked you out";
        return NameOf(by) + " knocked out " + who;
    }

    private void OnKilled(CharacterControl victim)
    {
        // The credit is scored before the victim's own event, so the pusher already lists it.
        CharacterControl? by = null;
        if (_roster != null)
            foreach (var c in _roster.allCharactersConstant)
                if (c != victim && c.Kills.Contains(victim)) { by = c; break; }
        Add(EliminationLine(victim, by));
    }

    private void OnWon(CharacterControl c)
    {
        // Elsewhere the winner is the end of the match, and the end screen says it.
        if (c.gameMode != Core.GameMode.HiddenDoor) return;
        Add(c.isPlayer ? "You made the podium!" : NameOf(c) + " made the podium");
    }

    private void Add(string line)
    {
        _entries.Add(line);
        for (int i = VisibleLines - 1; i > 0; i--) _lineAge[i] = _lineAge[i - 1];
        _lineAge[0] = 0f;
        _layoutDirty = true;
    }

    /// <summary>The lines now on show, top first.</summary>
    public IEnumerable<string> VisibleEntries()
    {
        for (int i = 0; i < VisibleLines && i < _entries.Count; i++)
            if (_lineAge[i] < LineSeconds) yield return _entries[_entries.Count - 1 - i];
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < VisibleLines; i++)
            if (_lineAge[i] < LineSeconds) { _lineAge[i] += dt; _layoutDirty = true; }
        if (_layoutDirty) Refresh();
    }

    private void Refresh()
    {
        _layoutDirty = false;
        for (int i = 0; i < VisibleLines; i++)
        {
            bool has = i < _entries.Count && _lineAge[i] < LineSeconds;
            var text = lines[i];
            if (text != null && has)
            {
                string s = _entries[_entries.Count - 1 - i];
                if (text.text != s) text.text = s;
            }
            var group = lineGroups[i];
            if (group == null) continue;
            float a = has ? Mathv.Clamp01((LineSeconds - _lineAge[i]) / FadeSeconds) * Mathv.Clamp01(_lineAge[i] / 0.15f + (i > 0 ? 1f : 0f)) : 0f;
            if (group.alpha != a) group.alpha = a;
        }
    }
}
