namespace Hoskra.Game;

/// <summary>
/// The shell's addresses and names, kept in the preferences store so a build or a player can change
/// them without touching code. The remote table's address, pass phrase and sheet, the social page
/// and the social app's package are empty by default: the default game makes no network traffic.
/// </summary>
public static class ShellSettings
{
    public const string RemoteAddressKey = "remote.address";
    public const string RemotePassPhraseKey = "remote.passPhrase";
    public const string RemoteSpreadsheetKey = "remote.spreadsheet";
    public const string RemoteSheetKey = "remote.sheet";
    public const string StoreAddressKey = "links.store";
    public const string PublisherKey = "links.publisher";
    public const string PrivacyPageKey = "links.privacy";
    public const string SocialPageKey = "links.social";
    public const string SocialPackageKey = "links.socialPackage";

    public const string DefaultStoreAddress = "https://store.hoskra-game.example";
    public const string DefaultPublisher = "Hoskra Games";
    public const string DefaultPrivacyPage = ShellLinks.PrivacyPolicy;

    /// <summary>The web service of the remote table: the run's --remote-config, else the stored setting.</summary>
    public static string RemoteAddress(Engine e) => e.Launch.RemoteConfigUrl ?? e.Preferences.GetString(RemoteAddressKey, "");
    public static string RemotePassPhrase(Engine e) => e.Preferences.GetString(RemotePassPhraseKey, "");
    public static string RemoteSpreadsheet(Engine e) => e.Preferences.GetString(RemoteSpreadsheetKey, "");
    public static string RemoteSheet(Engine e) => e.Preferences.GetString(RemoteSheetKey, "");
    public static string PrivacyPage(Engine e) => e.Preferences.GetString(PrivacyPageKey, DefaultPrivacyPage);
    public static string SocialPage(Engine e) => e.Preferences.GetString(SocialPageKey, "");
    public static string SocialPackage(Engine e) => e.Preferences.GetString(SocialPackageKey, "");

    /// <summary>This app's details page in the store: /store/apps/details with the app's identifier as id.</summary>
    public static string StorePage(Engine e) => StoreAddress(e) + "/store/apps/details?id=" + Uri.EscapeDataString(e.Device.AppIdentifier);

    /// <summary>The publisher's page in the store: /store/apps/developer with the account name as id.</summary>
    public static string DeveloperPage(Engine e) =>
        StoreAddress(e) + "/store/apps/developer?id=" + Uri.EscapeDataString(e.Preferences.GetString(PublisherKey, DefaultPublisher));

    private static string StoreAddress(Engine e) => e.Preferences.GetString(StoreAddressKey, DefaultStoreAddress).TrimEnd('/');
}
