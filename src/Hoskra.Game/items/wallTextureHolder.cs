namespace Hoskra.Game;

/// <summary>The stored wall-texture index of one wall on the current level.</summary>
public sealed class wallTextureHolder : Component
{
    public int wallIndex;
    /// <summary>The texture index used while nothing is stored.</summary>
    public int defaultWallIndex;

    private string Key => PrefKeys.Wall(GameManager.instance?.curentLevel ?? 0, wallIndex);

    public int GetWallTextureIndex() => Engine.Store.GetInt(Key, defaultWallIndex);

    public void SetWallIndex(int wallTextureIndex) => Engine.Store.SetInt(Key, wallTextureIndex);
}
