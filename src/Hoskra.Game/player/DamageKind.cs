namespace Hoskra.Game;

/// <summary>What hurt the player, for the death recap.</summary>
public enum DamageKind { Other, Witch, Zombie, DamageVolume, Hunger, Thirst, Fall }
