namespace Hoskra.Packages;

/// <summary>Why the video network could not initialise, load or show.</summary>
public enum VideoAdsError { None, NotInitialized, NoFill, NetworkError, NotReady, AlreadyShowing, InternalError }
