namespace Voxalon.Engine;

/// <summary>Compares objects by where they come in a depth-first walk of the loaded scenes (draw order).</summary>
internal static class HierarchyOrder
{
    [ThreadStatic] private static List<Transform>? _a, _b;

    public static int Compare(GameHost host, Transform a, Transform b)
    {
        if (a == b) return 0;
        var ca = Chain(a, ref _a);
        var cb = Chain(b, ref _b);
        var ra = ca[^1].gameObject; var rb = cb[^1].gameObject;
        if (ra != rb)
        {
            int sa = SceneIndex(host, ra.scene), sb = SceneIndex(host, rb.scene);
            if (sa != sb) return sa.CompareTo(sb);
            return ra.transform.GetSiblingIndex().CompareTo(rb.transform.GetSiblingIndex());
        }
        // Same root: walk down until the chains part.
        int i = ca.Count - 1, j = cb.Count - 1;
        while (i > 0 && j > 0 && ca[i - 1] == cb[j - 1]) { i--; j--; }
        if (i == 0) return -1; // a is an ancestor of b: drawn first
        if (j == 0) return 1;
        return ca[i - 1].GetSiblingIndex().CompareTo(cb[j - 1].GetSiblingIndex());
    }

    private static List<Transform> Chain(Transform t, ref List<Transform>? list)
    {
        list ??= new List<Transform>();
        list.Clear();
        for (var c = t; c != null; c = c.parent) list.Add(c);
        return list;
    }

    private static int SceneIndex(GameHost host, Scene? s)
    {
        if (s == null) return int.MaxValue;
        var loaded = host.Scenes.loadedScenes;
        for (int i = 0; i < loaded.Count; i++) if (loaded[i] == s) return i;
        return loaded.Count; // the kept-objects scene comes last
    }
}
