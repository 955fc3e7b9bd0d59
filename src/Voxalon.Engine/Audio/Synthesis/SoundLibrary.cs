namespace Voxalon.Engine.Audio;

/// <summary>What a clip is for, which decides its level and whether it is made to loop.</summary>
public enum SoundKind
{
    /// <summary>A one-shot effect: faded in and out, peak at <see cref="SoundLibrary.EffectPeakDb"/>.</summary>
    Effect,
    /// <summary>An effect a source loops while something lasts (jetpack, fuse): seamless, a little quieter.</summary>
    LoopingEffect,
    /// <summary>A seamless music loop, well below the effects.</summary>
    Music,
}

/// <summary>
/// Every sound of the game, one clip per name for the whole process, each synthesised on the first
/// read of its samples (or ahead of time, <see cref="AudioClip.RenderInBackground"/>). Clips are
/// deterministic: the same name gives the same samples on every run. Safe to call from any thread.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Peak level of one-shot effects, in dBFS: loud and clear with headroom for overlaps.</summary>
    public const float EffectPeakDb = -3f;

    /// <summary>Peak level of looping effects: they sustain, so they sit lower than a one-shot.</summary>
    public const float LoopingEffectPeakDb = -6f;

    /// <summary>Peak level of music: a bed under the effects, near enough to be followed during play.</summary>
    public const float MusicPeakDb = -7f;

    /// <summary>The number of pitch variants of the tile pop ("pop_0" upwards).</summary>
    public static int PopVariants => EffectSounds.PopSemitones.Length;

    /// <summary>The calm cue of the menus and the results.</summary>
    public const string MenuMusic = "music_menu";

    /// <summary>The number of music loops ("music_0" upwards), one per environment.</summary>
    public static int MusicTracks => MusicComposer.Songs.Length;

    const float FadeInSeconds = 0.001f;
    const float FadeOutSeconds = 0.01f;

    /// <summary>A clip's recipe; <paramref name="Length"/> is its sample count when known without rendering (-1 otherwise).</summary>
    sealed record Entry(string Name, SoundKind Kind, Func<float[]> Render, int Length = -1);

    static readonly Entry[] _entries = BuildEntries();
    static readonly Dictionary<string, Entry> _byName = _entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip> _cache = new(StringComparer.Ordinal);
    static readonly Lock _cacheLock = new();

    /// <summary>Every clip name, effects first, then the music loops.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(_entries.Select(e => e.Name).ToArray());

    /// <summary>
    /// The clip called <paramref name="name"/>, shared by every caller in the process. Cheap: its
    /// samples are synthesised when first read (music knows its length before that).
    /// </summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static AudioClip Get(string name)
    {
        var entry = Find(name);
        lock (_cacheLock)
        {
            if (!_cache.TryGetValue(name, out var clip))
            {
                clip = new AudioClip(entry.Name, () => Render(entry), entry.Length);
                _cache.Add(name, clip);
            }
            return clip;
        }
    }

    /// <summary>What the clip called <paramref name="name"/> is for.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static SoundKind KindOf(string name) => Find(name).Kind;

    /// <summary>True for clips made to play on a looping source: their end joins their start.</summary>
    public static bool IsLoop(string name) => KindOf(name) != SoundKind.Effect;

    /// <summary>A fresh build that bypasses the cache.</summary>
    internal static AudioClip Build(string name) => new(name, Render(Find(name)));

    static Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var entry)) return entry;
        throw new KeyNotFoundException($"No sound named '{name}'. Known sounds: {string.Join(", ", Names)}.");
    }

    static float[] Render(Entry entry)
    {
        var samples = entry.Render();
        switch (entry.Kind)
        {
            case SoundKind.Effect:
                Signal.FadeEdges(samples, AudioClip.DefaultSampleRate, FadeInSeconds, FadeOutSeconds);
                Signal.NormalizeToPeak(samples, EffectPeakDb);
                break;
            case SoundKind.LoopingEffect:
                Signal.NormalizeToPeak(samples, LoopingEffectPeakDb);
                break;
            case SoundKind.Music:
                Signal.NormalizeToPeak(samples, MusicPeakDb);
                break;
        }
        return samples;
    }

    static Entry[] BuildEntries()
    {
        var entries = new List<Entry>();
        for (int i = 0; i < EffectSounds.PopSemitones.Length; i++)
        {
            int variant = i;
            entries.Add(new Entry($"pop_{variant}", SoundKind.Effect, () => EffectSounds.Pop(variant)));
        }
        entries.AddRange(
        [
            new("hop", SoundKind.Effect, EffectSounds.Hop),
            new("land", SoundKind.Effect, EffectSounds.Land),
            new("bump", SoundKind.Effect, EffectSounds.Bump),
            new("splash", SoundKind.Effect, EffectSounds.Splash),
            new("countdown", SoundKind.Effect, EffectSounds.Countdown),
            new("go", SoundKind.Effect, EffectSounds.Go),
            new("score", SoundKind.Effect, EffectSounds.Score),
            new("coin", SoundKind.Effect, EffectSounds.Coin),
            new("pickup", SoundKind.Effect, EffectSounds.Pickup),
            new("shield", SoundKind.Effect, EffectSounds.Shield),
            new("jetpack", SoundKind.LoopingEffect, EffectSounds.Jetpack),
            new("zap", SoundKind.Effect, EffectSounds.Zap),
            new("lightning", SoundKind.Effect, EffectSounds.Lightning),
            new("respawn", SoundKind.Effect, EffectSounds.Respawn),
            new("fuse", SoundKind.LoopingEffect, EffectSounds.Fuse),
            new("explosion", SoundKind.Effect, EffectSounds.Explosion),
            new("win", SoundKind.Effect, EffectSounds.Win),
            new("lose", SoundKind.Effect, EffectSounds.Lose),
            new("ui_tick", SoundKind.Effect, EffectSounds.UiTick),
            new("ui_open", SoundKind.Effect, EffectSounds.UiOpen),
            new("ui_close", SoundKind.Effect, EffectSounds.UiClose),
            new("unlock", SoundKind.Effect, EffectSounds.Unlock),
        ]);
        for (int i = 0; i < MusicComposer.Songs.Length; i++)
        {
            var song = MusicComposer.Songs[i];
            entries.Add(new Entry($"music_{i}", SoundKind.Music, () => MusicComposer.Render(song), MusicComposer.SampleCount(song)));
        }
        entries.Add(new Entry(MenuMusic, SoundKind.Music, () => MusicComposer.Render(MusicComposer.Menu), MusicComposer.SampleCount(MusicComposer.Menu)));
        return entries.ToArray();
    }
}
