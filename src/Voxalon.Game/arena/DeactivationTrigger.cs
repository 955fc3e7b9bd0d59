using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Arena;

/// <summary>The pause overlay: freezes a running match while shown and blocks tap-to-start.</summary>
public class DeactivationTrigger : Behaviour, IStopsStart
{
    private bool _created;

    protected override void Awake()
    {
        _created = true;
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Awake hides the overlay; the enable that follows it is not a real showing.
        if (!_created || !gameObject.activeInHierarchy) return;
        var gm = GameManager.Require(this);
        if (gm != null && gm.CurrentGameState is GameManager.GameState.GameStarting or GameManager.GameState.Ingame)
            Time.timeScale = 0f;
    }

    protected override void OnDisable() => Time.timeScale = 1f;

    public bool IsItemStoppingStart() => gameObject.activeInHierarchy;
}
