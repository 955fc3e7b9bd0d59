using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Store;

/// <summary>
/// The catalogue of skins and hats: which are unlocked, which are active, both kept in the
/// preference store. The first record of each list is the default. The authored records are
/// replaced by private copies when the manager is created, so run-time unlocks never change them.
/// </summary>
public class SkinManager : Behaviour
{
    public const string DefaultTag = "Basic";

    public List<SkinDetails> allSkins = new();
    public List<HatDetails> allHats = new();

    public static SkinManager? Instance => Singleton.Get<SkinManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static SkinManager? Require(object caller) => Singleton.Require<SkinManager>(caller);

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        allSkins = allSkins.Select(s => (SkinDetails)s.Copy()).ToList();
        allHats = allHats.Select(h => (HatDetails)h.Copy()).ToList();
    }

    protected override void OnDestroy() => Singleton.Release(this);

    protected override void Start()
    {
        RefreshSkins();
        RefreshHats();
    }

    public bool IsSkinUnlocked(string tag) => IsUnlocked(allSkins, tag, PrefKeys.Skin(tag));

    public bool IsHatUnlocked(string tag) => IsUnlocked(allHats, tag, PrefKeys.Hat(tag));

    /// <summary>A record of the list with the tag authored as unlocked, or a key holding exactly 1.</summary>
    private static bool IsUnlocked<T>(List<T> list, string tag, IntPref key) where T : UnlockableObjectDetails
    {
        foreach (var item in list) if (item.tag == tag && item.unlocked) return true;
        return key.Get() == 1;
    }

    /// <summary>Marks every skin the rule calls unlocked; never clears the flag.</summary>
    private void RefreshSkins()
    {
        foreach (var s in allSkins) if (IsSkinUnlocked(s.tag)) s.unlocked = true;
    }

    private void RefreshHats()
    {
        foreach (var h in allHats) if (IsHatUnlocked(h.tag)) h.unlocked = true;
    }

    public void UnlockSkin(string tag, bool setAsActive)
    {
        PrefKeys.Skin(tag).Set(1);
        RefreshSkins();
        if (setAsActive) SetSkin(tag);
    }

    public void UnlockHat(string tag, bool setAsActive)
    {
        PrefKeys.Hat(tag).Set(1);
        RefreshHats();
        if (setAsActive) SetHat(tag);
    }

    /// <summary>Unlocks a skin or hat given as a record; when <paramref name="setAsActive"/>, it is also put on the player.</summary>
    public void UnlockObject(UnlockableObjectDetails item, bool setAsActive)
    {
        if (item.GetType() == typeof(SkinDetails)) UnlockSkin(item.tag, setAsActive);
        else if (item.GetType() == typeof(HatDetails)) UnlockHat(item.tag, setAsActive);
        if (setAsActive) SetActiveSkin(item);
    }

    /// <summary>
    /// Puts a skin or a hat on the player's character now. A hat chosen while the active skin forbids
    /// hats brings back the default skin.
    /// </summary>
    public void SetActiveSkin(UnlockableObjectDetails item)
    {
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        if (item.GetType() == typeof(SkinDetails))
        {
            player?.UpdatePlayerMaterial((SkinDetails)item);
        }
        else if (item.GetType() == typeof(HatDetails))
        {
            player?.UpdateHat((HatDetails)item);
            var active = ReturnActiveSkinDetails();
            if (active != null && !active.allowHats && allSkins.Count > 0)
            {
                var basic = allSkins[0];
                SetSkin(basic.tag);
                player?.UpdatePlayerMaterial(basic);
            }
        }
    }

    public void SetSkin(string tag) => PrefKeys.ActiveSkin.Set(tag);

    public void SetHat(string tag) => PrefKeys.ActiveHat.Set(tag);

    public static string GetActiveSkin() => PrefKeys.ActiveSkin.Get();

    public static string GetActiveHat() => PrefKeys.ActiveHat.Get();

    /// <summary>The record with the active tag, else the first skin; unlocking plays no part.</summary>
    public SkinDetails? ReturnActiveSkinDetails() => Active(allSkins, GetActiveSkin());

    public HatDetails? ReturnActiveHatDetails() => Active(allHats, GetActiveHat());

    private static T? Active<T>(List<T> list, string tag) where T : UnlockableObjectDetails
    {
        foreach (var item in list) if (item.tag == tag) return item;
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// A random locked skin or hat: at least <paramref name="minPrice"/> coins unless it is a
    /// rewarded item (any price), and rare only when <paramref name="onlyRare"/>; none if nothing is left.
    /// </summary>
    public UnlockableObjectDetails? ReturnRandomLockedItem(int minPrice, bool onlyRare)
    {
        var candidates = new List<UnlockableObjectDetails>();
        foreach (var s in allSkins) if (IsCandidate(s, minPrice, onlyRare)) candidates.Add(s);
        foreach (var h in allHats) if (IsCandidate(h, minPrice, onlyRare)) candidates.Add(h);
        if (candidates.Count == 0) return null;
        return candidates[Rng.Range(0, candidates.Count)];
    }

    private static bool IsCandidate(UnlockableObjectDetails item, int minPrice, bool onlyRare)
        => !item.unlocked && (item.cost >= minPrice || item.isRewarded) && (!onlyRare || item.isRare);
}
