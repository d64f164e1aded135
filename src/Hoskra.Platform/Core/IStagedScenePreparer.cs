namespace Hoskra.Platform;

/// <summary>
/// Work the host does for a scene built in the background before it wakes, beside the physics:
/// the renderer merges its static meshes, uploads them and builds the shaders it will use, a
/// share a frame behind the loading screen, so the frame that wakes the scene does none of it.
/// </summary>
public interface IStagedScenePreparer
{
    /// <summary>Called once a frame from the frame after the builder's last step; the scene does not wake before it answers true.</summary>
    bool Prepare(Scene staged);

    /// <summary>The prepared scene has just been woken (its objects are awake; nothing has drawn it yet).</summary>
    void Woken(Scene scene);

    /// <summary>The staged scene was given up before it woke: what was prepared for it is freed.</summary>
    void Abandon(Scene staged);
}
