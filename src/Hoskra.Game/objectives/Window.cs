using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// One house window: forwards closes to the <see cref="WindowManager"/> and, once re-opened, counts
/// down; if the countdown runs out before the window is closed again the witch is let into the house.
/// </summary>
public sealed class Window : Component
{
    public int WindowId;
    public WindowManager? WindowManager;
    public SpawnManager? Player;
    public int WitchSpawnTime = 20;
    public SceneObject? Indicator;
    /// <summary>Set when this window's countdown ran out.</summary>
    public bool Counter;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private Animator? _animator;

    public override void Start()
    {
        WindowManager ??= Engine.FindObjectOfType<WindowManager>();
        Player ??= Engine.FindObjectOfType<SpawnManager>();
        _animator = GetComponent<Animator>();
        // The windows start together when the house opens: the player is at hand, no scene search needed.
        var fps = Player != null ? Player.GetComponent<FPSPlayer>() : null;
        if (fps != null) fps.UseActions.Register("Window", Use);
        else UseActions.Register(Engine, "Window", Use);
    }

    /// <summary>
    /// The window reticle shows while the opening is under the ray; a tap swings the shutters shut,
    /// takes the opening's collider away and reports the close. Ends the use step while "use" is held.
    /// </summary>
    public static bool Use(FPSPlayer player, SceneObject target, bool fires)
    {
        player.pickupTex = player.WindowReticle;
        player.Log.Log("Window");
        if (!player.pickUpBtnState)
        {
            player.UpdateReticle(false);
            return false;
        }
        if (!fires) return true;
        target.GetComponentInParent<Animator>()?.SetBool("Close", true);
        if (player.hit.Collider != null) player.hit.Collider.Enabled = false;
        var window = target.GetComponentInParent<Window>();
        window?.OnWindowClose();
        target.GetComponent<AudioSource>()?.PlayOneShot(player.WindowSound);
        if (window?.Indicator != null) player.Engine.Destroy(window.Indicator);
        return true;
    }

    /// <summary>Called by the use step when the player closes this window.</summary>
    public void OnWindowClose() => WindowManager?.OnWindowClose(WindowId);

    /// <summary>Starts this window's countdown.</summary>
    public void StartTimer() => StartRoutine(Timer());

    public IEnumerator Timer()
    {
        while (true)
        {
            yield return OneSecond;
            if (WitchSpawnTime <= 0)
            {
                WindowManager?.HouseInteriorCube?.SetActive(false);
                Log.Log("Here");
                Counter = true;
                if (WindowManager != null)
                {
                    WindowManager.CounterComplete = true;
                    WindowManager.WitchWindow = WindowId;
                }
                Player?.ReleaseWitch();
            }
            _animator ??= GetComponent<Animator>();
            bool closed = _animator != null && _animator.GetBool("Close");
            if (closed || (WindowManager != null && WindowManager.CounterComplete))
            {
                WitchSpawnTime = 40;
                yield break;
            }
            WitchSpawnTime--;
        }
    }
}
