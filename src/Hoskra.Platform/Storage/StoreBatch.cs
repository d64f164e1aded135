namespace Hoskra.Platform;

/// <summary>
/// A group of writes that reaches the file in one transaction: a crash leaves all of them or none.
/// Made by <see cref="SettingsStore.BeginBatch"/>; the writes commit when it is disposed.
/// </summary>
public readonly struct StoreBatch : IDisposable
{
    private readonly SettingsStore? _store;

    internal StoreBatch(SettingsStore store) => _store = store;

    public void Dispose() => _store?.EndBatch();
}
