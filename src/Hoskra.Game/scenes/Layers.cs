namespace Hoskra.Game;

/// <summary>Physics layers of the game's scenes.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Player = 8;
    public const int Ground = 9;
    public const int NPC = 10;
    public const int Ragdoll = 11;
    /// <summary>Thrown and dropped things: grenades, shells, pick-ups.</summary>
    public const int Debris = 12;
    /// <summary>The first-person weapon models.</summary>
    public const int Weapons = 13;
    /// <summary>Trigger volumes (areas, ladders, damage).</summary>
    public const int Triggers = 14;
    public const int Interactable = 15;
    /// <summary>Items the player bought and set down.</summary>
    public const int Items = 16;
}
