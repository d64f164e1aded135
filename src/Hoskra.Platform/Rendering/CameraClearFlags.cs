namespace Hoskra.Platform;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, then the sky behind everything drawn.</summary>
    Skybox,
    /// <summary>Colour (to the background colour) and depth; no sky.</summary>
    SolidColor,
    /// <summary>Depth only: what it draws lands on top of the cameras drawn before it.</summary>
    DepthOnly,
    /// <summary>Nothing: it draws into the colour and depth left by the cameras before it.</summary>
    Nothing,
}
