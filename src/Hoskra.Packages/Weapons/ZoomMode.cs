namespace Hoskra.Packages;

/// <summary>How the zoom button aims down the sights: while held, as a toggle, or both (a tap toggles, a hold zooms while held).</summary>
public enum ZoomMode { Hold, Toggle, Both }
