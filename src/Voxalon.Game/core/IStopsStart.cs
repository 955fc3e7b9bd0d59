namespace Voxalon.Game.Core;

/// <summary>A panel that can veto tap-to-start: true means a tap now belongs to the panel.</summary>
public interface IStopsStart
{
    bool IsItemStoppingStart();
}
