using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The managers a scene of characters needs without the game's flow around it: names and ranks,
/// skins, flags, the roster, the AI, the game manager and the effect pools.
/// </summary>
public static class SandboxManagers
{
    /// <param name="author">Fills the game manager's content (powerups, bomb) where the scene uses it.</param>
    public static GameObject Create(Action<GameManager>? author = null)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<RankManager>(r => r.allPlayerProfiles = OpponentProfiles.All());
        managers.AddComponent<SkinManager>(s => { s.allSkins.AddRange(ItemCatalogue.Skins); s.allHats.AddRange(ItemCatalogue.Hats); });
        managers.AddComponent<CountryFlagManager>(f => f.allFlags = FlagsCatalogue.Records());
        managers.AddComponent<AllCharacterManager>();
        managers.AddComponent<AIManager>();
        managers.AddComponent<GameManager>(g => author?.Invoke(g));
        new GameObject("Pools").AddComponent<ResourceManager>(r => r.pools = PoolsCatalogue.Pools());
        return managers;
    }
}
