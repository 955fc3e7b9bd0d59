using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>The catalogue of flag pictures by country code; a code is the index of its record, and the first record is the fallback.</summary>
public class CountryFlagManager : Behaviour
{
    public const string DuplicateFlagMessage = "Duplicate flag!";

    public sealed class CountryFlag
    {
        public int countryCode;
        public Sprite? flag;
    }

    public CountryFlag[] allFlags = Array.Empty<CountryFlag>();

    public static CountryFlagManager? Instance => Singleton.Get<CountryFlagManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static CountryFlagManager? Require(object caller) => Singleton.Require<CountryFlagManager>(caller);

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        OnValidate();
    }

    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>
    /// The check made whenever the catalogue is edited: every code becomes its record's index, and
    /// each pair of records sharing the same picture logs "Duplicate flag!".
    /// </summary>
    public void OnValidate()
    {
        for (int i = 0; i < allFlags.Length; i++) allFlags[i].countryCode = i;
        for (int i = 0; i < allFlags.Length; i++)
        {
            var a = allFlags[i].flag;
            if (a == null) continue;
            for (int j = i + 1; j < allFlags.Length; j++)
                if (SamePicture(a, allFlags[j].flag)) Debug.LogError(DuplicateFlagMessage);
        }
    }

    private static bool SamePicture(Sprite a, Sprite? b)
        => b != null && (ReferenceEquals(a, b) || (ReferenceEquals(a.texture, b.texture) && a.rect == b.rect));

    /// <summary>The flag of the first record with that code, or the first record's flag.</summary>
    public Sprite? ReturnFlag(int countryCode)
    {
        foreach (var f in allFlags) if (f.countryCode == countryCode) return f.flag;
        return allFlags.Length > 0 ? allFlags[0].flag : null;
    }
}
