namespace Voxalon.Game.Effects;

/// <summary>A component of a pooled object that is told each time the object is handed out again.</summary>
public interface IPooledObject
{
    void OnObjectSpawn();
}
