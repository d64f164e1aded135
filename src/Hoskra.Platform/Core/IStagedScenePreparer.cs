namespace Hoskra.Platform;

/// <summary>
/// Work the host does for a scene built in the background before it wakes: the renderer merges
/// its static meshes, uploads them and builds the shaders it will use, a share a frame behind the
/// loading screen, so the frame that wakes the scene does little of it. It never decides when the
/// scene wakes (a load takes the same frames with or without a host).
/// </summary>
public interface IStagedScenePreparer
{
    /// <summary>Called once a frame from the frame after the builder's first step until the scene wakes; <paramref name="built"/> once the builder has run its last step.</summary>
    void Prepare(Scene staged, bool built);

    /// <summary>The scene has just been woken (its objects are awake; nothing has drawn it yet): what is not prepared yet is finished or left to its first frame.</summary>
    void Woken(Scene scene);

    /// <summary>The staged scene was given up before it woke: what was prepared for it is freed.</summary>
    void Abandon(Scene staged);
}
