namespace Hoskra.Game;

/// <summary>
/// One tile of another game: shows the more-games image at <see cref="index"/> once it has come in,
/// and opens that game's link (the publisher's store page when the table gave none).
/// </summary>
public sealed class MoreGameTile : Component
{
    public int index;
    public UIImage? image;
    /// <summary>Shown while there is no image for the tile.</summary>
    public SceneObject? placeholder;

    private int _shownRevision = -1;

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        if (_shownRevision != MoreGame.Revision) Refresh();
    }

    public string Link()
    {
        var links = MoreGame.MoreGameLinks;
        return index < links.Length && DeviceServices.IsWebLink(links[index]) ? links[index] : ShellSettings.DeveloperPage(Engine);
    }

    public void Open() => Engine.Device.OpenUrl(Link());

    private void Refresh()
    {
        _shownRevision = MoreGame.Revision;
        var images = MoreGame.moreGameImage;
        var sprite = index < images.Length ? images[index] : null;
        if (image != null)
        {
            image.Sprite = sprite;
            image.SceneObject.SetActive(sprite != null);
        }
        placeholder?.SetActive(sprite == null);
    }
}
