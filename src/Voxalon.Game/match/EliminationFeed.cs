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

    private readonly List<string> entries = new();
    private readonly float[] lineAge = new float[VisibleLines];
    private readonly List<CharacterControl> watched = new();
    private AllCharacterManager? roster;
    private bool layoutDirty = true;

    /// <summary>Every line of this match, oldest first.</summary>
    public IReadOnlyList<string> Entries => entries;

    protected override void Start()
    {
        roster = AllCharacterManager.Instance;
        if (roster != null)
        {
            foreach (var c in roster.allCharactersConstant) Watch(c);
            roster.CharacterAddedToList += Watch;
        }
        for (int i = 0; i < VisibleLines; i++) lineAge[i] = LineSeconds;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (roster != null) roster.CharacterAddedToList -= Watch;
        foreach (var c in watched)
        {
            if (c == null) continue;
            c.CharacterKilled -= OnKilled;
            c.CharacterWon -= OnWon;
        }
    }

    private void Watch(CharacterControl c)
    {
        if (watched.Contains(c)) return;
        watched.Add(c);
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
        if (roster != null)
            foreach (var c in roster.allCharactersConstant)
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
        entries.Add(line);
        for (int i = VisibleLines - 1; i > 0; i--) lineAge[i] = lineAge[i - 1];
        lineAge[0] = 0f;
        layoutDirty = true;
    }

    /// <summary>The lines now on show, top first.</summary>
    public IEnumerable<string> VisibleEntries()
    {
        for (int i = 0; i < VisibleLines && i < entries.Count; i++)
            if (lineAge[i] < LineSeconds) yield return entries[entries.Count - 1 - i];
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < VisibleLines; i++)
            if (lineAge[i] < LineSeconds) { lineAge[i] += dt; layoutDirty = true; }
        if (layoutDirty) Refresh();
    }

    private void Refresh()
    {
        layoutDirty = false;
        for (int i = 0; i < VisibleLines; i++)
        {
            bool has = i < entries.Count && lineAge[i] < LineSeconds;
            var text = lines[i];
            if (text != null && has)
            {
                string s = entries[entries.Count - 1 - i];
                if (text.text != s) text.text = s;
            }
            var group = lineGroups[i];
            if (group == null) continue;
            float a = has ? Mathv.Clamp01((LineSeconds - lineAge[i]) / FadeSeconds) * Mathv.Clamp01(lineAge[i] / 0.15f + (i > 0 ? 1f : 0f)) : 0f;
            if (group.alpha != a) group.alpha = a;
        }
    }
}
