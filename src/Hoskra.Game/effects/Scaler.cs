namespace Hoskra.Game;

/// <summary>A placeholder some props carry; it does nothing.</summary>
public sealed class Scaler : Component
{
}
