namespace Voxalon.Game.Core;

/// <summary>The rules of a match. The decimal value is part of the "Plays_" preference key.</summary>
public enum GameMode
{
    Standard = 0,
    Snake = 1,
    HiddenDoor = 2,
    BombTag = 3,
}
