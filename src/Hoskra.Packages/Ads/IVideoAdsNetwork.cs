namespace Hoskra.Packages;

/// <summary>The video ads network: placements under one game identifier; every report comes on the main loop.</summary>
public interface IVideoAdsNetwork
{
    string Name { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IVideoInitListener listener);
    void Load(string placementId, IVideoLoadListener listener);
    /// <summary>Shows a loaded placement; a placement that cannot be shown reports its failure before this returns.</summary>
    void Show(string placementId, IVideoShowListener listener);
    /// <summary>A metadata record: one entry under a category (the consent goes as "gdpr" / "consent").</summary>
    void SetMetaData(string category, string key, string value);
}
