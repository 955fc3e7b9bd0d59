using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;

namespace Voxalon.Game.AI;

/// <summary>
/// A development overlay, toggled by F3: over each opponent its number, skill, what it is doing and
/// the tile it is heading for, and a marker with its number on the point it runs to. Labels are
/// made the first time the overlay is shown and their texts are rebuilt only when something changed.
/// </summary>
public sealed class AIDebugOverlay : Behaviour
{
    public const Key ToggleKey = Key.F3;
    public static readonly Vector3 HeadOffset = new(0f, 2.1f, 0f);
    public static readonly Vector3 MarkerOffset = new(0f, 0.35f, 0f);
    public const float FontSize = 24f;
    /// <summary>Labels keep their size out to about the distance the match camera looks from.</summary>
    public const float ReferenceDistance = 16f;

    private sealed class Entry
    {
        public AIMovementControl ai = null!;
        public WorldLabel head = null!;
        public WorldLabel marker = null!;
        public int skill = -1;
        public AIMovementControl.Phase phase = (AIMovementControl.Phase)(-1);
        public WorldTileControl? target;
        public bool hadTarget = true;
    }

    private readonly List<Entry> _entries = new();
    private bool _visible;

    public bool Visible => _visible;

    /// <summary>The text over opponent <paramref name="index"/> (for tests).</summary>
    public string? HeadText(int index) => index < _entries.Count ? _entries[index].head.text : null;

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) SetVisible(!_visible);
    }

    // After the opponents' own frame work, so the labels show this frame's choices.
    protected override void LateUpdate()
    {
        if (_visible) Refresh();
    }

    public void SetVisible(bool show)
    {
        _visible = show;
        foreach (var e in _entries)
        {
            if (e.head.IsAlive()) e.head.gameObject.SetActive(show);
            if (e.marker.IsAlive()) e.marker.gameObject.SetActive(show && e.hadTarget);
        }
    }

    private void Refresh()
    {
        var manager = AIManager.Instance;
        if (manager == null) return;
        var all = manager.allAI;
        for (int i = _entries.Count; i < all.Count; i++) _entries.Add(Create(all[i], i + 1));
        for (int i = 0; i < _entries.Count; i++) Show(_entries[i], i + 1);
    }

    private Entry Create(AIMovementControl ai, int number)
    {
        var character = ai.Character;
        var color = character != null ? character.characterUIColor : Color.white;
        if (color.a <= 0f) color = Color.white;
        var headGo = new GameObject("AI Debug", ai.transform);
        var head = headGo.AddComponent<WorldLabel>(l =>
        {
            l.offset = HeadOffset;
            l.fontSize = FontSize;
            l.referenceDistance = ReferenceDistance;
            l.minScale = 0.6f;
            l.color = color;
        });
        var markerGo = new GameObject($"AI Target {number}");
        var marker = markerGo.AddComponent<WorldLabel>(l =>
        {
            l.offset = MarkerOffset;
            l.fontSize = FontSize * 1.2f;
            l.referenceDistance = ReferenceDistance;
            l.minScale = 0.6f;
            l.color = color;
            l.text = $"[{number}]";
        });
        return new Entry { ai = ai, head = head, marker = marker };
    }

    private static void Show(Entry e, int number)
    {
        if (!e.ai.IsAlive() || !e.head.IsAlive()) return;
        var phase = e.ai.CurrentPhase;
        var target = e.ai.currentTileTarget;
        if (e.skill != e.ai.skillLevel || e.phase != phase || !ReferenceEquals(e.target, target))
        {
            e.skill = e.ai.skillLevel;
            e.phase = phase;
            e.target = target;
            string tile = target != null ? target.gameObject.name : "none";
            e.head.text = $"[{number}] skill {e.skill} {phase} -> {tile}";
        }
        bool hasTarget = target != null && phase != AIMovementControl.Phase.Stopped;
        if (hasTarget != e.hadTarget)
        {
            e.hadTarget = hasTarget;
            if (e.marker.IsAlive()) e.marker.gameObject.SetActive(hasTarget);
        }
        if (hasTarget && e.marker.IsAlive()) e.marker.transform.position = e.ai.TargetPosition;
    }
}
