namespace Hoskra.Platform;

/// <summary>How particles mix with the scene: chosen by their colour, covering, or adding light.</summary>
public enum ParticleBlend { Auto, Alpha, Additive }
