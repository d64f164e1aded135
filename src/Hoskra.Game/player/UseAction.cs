namespace Hoskra.Game;

/// <summary>
/// What the use step does with a usable thing of one name, every frame the thing is under the use
/// ray. <paramref name="fires"/> is true on the frame a tap acts. Answers false to end the use step
/// there (no generic pick-up, no reticle choice).
/// </summary>
public delegate bool UseAction(FPSPlayer player, SceneObject target, bool fires);
