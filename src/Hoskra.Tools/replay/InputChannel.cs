
namespace Hoskra.Tools;

/// <summary>
/// One group of values an input source answers, such as every key or the mouse delta: a name that
/// recordings store, how many values it has, and how to read value i from a source.
/// </summary>
public sealed record InputChannel(string Name, int Count, Func<IInputSource, int, float> Read);
