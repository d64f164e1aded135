namespace Hoskra.Platform;

/// <summary>The mixer group a source plays in; each has its own volume.</summary>
public enum SoundCategory { Effects, Music, Voices, Interface, Count }
