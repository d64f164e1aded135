namespace Hoskra.Game;

/// <summary>A placeholder some animated props carry; it does nothing.</summary>
public sealed class csAnimationPlay : Component
{
}
