namespace Hoskra.Game;

/// <summary>The rate-us prompt's counting event: each visit to the scene that carries it counts once.</summary>
public sealed class RateUsCounter : Component
{
    public override void Start() => RateUS_Popup.Instance?.CheckRateUS();
}
