using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The catalogue of skins and hats, with private run-time copies of the authored records.</summary>
public partial class SkinManager : Behaviour
{
    public List<SkinDetails> allSkins = new();
    public List<HatDetails> allHats = new();

    public static SkinManager? Instance => Singleton.Get<SkinManager>();

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        allSkins = allSkins.Select(s => (SkinDetails)s.Copy()).ToList();
        allHats = allHats.Select(h => (HatDetails)h.Copy()).ToList();
    }

    protected override void OnDestroy() => Singleton.Release(this);
}
