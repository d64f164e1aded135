namespace Hoskra.Game;

/// <summary>
/// The rule of the shell's whole-run services (popup service, rate-us prompt, more-games loader,
/// update checker): the first copy survives scene changes; a later copy, brought by a second
/// visit to its scene, removes itself, so there is always exactly one.
/// </summary>
public static class RunService
{
    /// <summary>Answers whether <paramref name="self"/> is the live copy; a later copy destroys its own object.</summary>
    public static bool Claim<T>(T self, ref T? live) where T : Component
    {
        if (live != null && !ReferenceEquals(live, self) && !live.IsDestroyed && live.Engine == self.Engine)
        {
            self.Engine.Destroy(self.SceneObject);
            return false;
        }
        live = self;
        self.Engine.KeepAcrossScenes(self.SceneObject);
        return true;
    }

    /// <summary>The live copy, or null when it was destroyed or belongs to another engine.</summary>
    public static T? Live<T>(T? live) where T : Component =>
        live != null && !live.IsDestroyed && live.Engine == Engine.Current ? live : null;
}
