namespace Hoskra.Packages;

/// <summary>The three kinds of ad the stand-in networks serve.</summary>
public enum AdKind { Banner, Interstitial, Rewarded }
