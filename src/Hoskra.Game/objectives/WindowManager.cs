using System.Collections;
using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// The house's window defence: counts the closes, moves the stage from 3 to 4 at the ninth close,
/// then re-opens five to eight windows twelve seconds apart, and moves it to 5 (the last door
/// opens) once as many have been closed again as were opened.
/// </summary>
public sealed class WindowManager : Component
{
    public const string Objective4Task = "Windows are opened again Close them";
    public const string SurvivedTask = "You Survived Now find the way out of this house";

    public int WindowCounter;
    public UIText? Task;
    public int Counter = 30;
    public SceneObject? HouseInteriorCube;
    public SceneObject? LastDoor;
    public SceneObject[] Windows = Array.Empty<SceneObject>();
    public SceneObject[] WindowsCollider = Array.Empty<SceneObject>();
    public int j = 1;
    public bool CounterComplete;
    public int WitchWindow;
    public int randomwindownumber;
    public int lastwindowNumber;
    public AudioClip? WindowOpenSound;
    public SpawnManager? spawnManager;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds TwelveSeconds = new(12f);

    public override void Start() => spawnManager ??= Engine.FindObjectOfType<SpawnManager>();

    /// <summary>A window was closed (the argument is not used).</summary>
    public void OnWindowClose(int i)
    {
        int stage = ObjectiveStage.Get(Engine);
        if (stage == 3)
        {
            if (WindowCounter <= 8) WindowCounter++;
            if (WindowCounter > 8)
            {
                ObjectiveStage.Set(Engine, 4);
                Log.LogError("TaskCompleted");
                j = Random.Range(5, 9);
                Log.Log("Windows Opend again" + j.ToString(CultureInfo.InvariantCulture));
                WindowCounter = 0;
                StartRoutine(OnObjective4WindowsOpening());
            }
            LogCounter();
        }
        else if (stage == 4)
        {
            if (Counter <= 0)
            {
                HouseInteriorCube?.SetActive(false);
                return;
            }
            WindowCounter++;
            if (WindowCounter == j)
            {
                ObjectiveStage.Set(Engine, 5);
                Log.LogError("TaskCompleted");
                if (Task != null) Task.Text = SurvivedTask;
                if (LastDoor != null) LastDoor.Tag = "Usable";
            }
            LogCounter();
        }
    }

    /// <summary>Starts the re-opening of the windows (an entry point for scene events).</summary>
    public void OnObjective4() => StartRoutine(OnObjective4WindowsOpening());

    /// <summary>
    /// Opens <see cref="j"/> windows again, one every twelve seconds. Each is drawn among the
    /// windows that are closed at that moment, never the one opened last, so every opening can be
    /// closed once more and the closes can reach <see cref="j"/>; with no such window the tick
    /// opens nothing and the next one tries again.
    /// </summary>
    public IEnumerator OnObjective4WindowsOpening()
    {
        if (Task != null) Task.Text = Objective4Task;
        StartRoutine(Objective4Counter());
        int n = 0;
        while (n < j)
        {
            yield return TwelveSeconds;
            if (!DrawClosedWindow(out randomwindownumber))
            {
                Log.Log("No closed window to open again");
                continue;
            }
            Log.Log("OBJ4");
            int k = randomwindownumber;
            var w = Windows[k];
            w.GetComponent<Animator>()?.SetBool("Close", false);
            w.GetComponent<Window>()?.StartTimer();
            var col = w.GetComponentInChildren<Collider>(true);
            if (col != null) col.Enabled = true;
            if (k < WindowsCollider.Length && WindowsCollider[k] != null)
                WindowsCollider[k].GetComponent<AudioSource>()?.PlayOneShot(WindowOpenSound, Comfort.Startle(Engine));
            lastwindowNumber = k;
            Log.Log("WindowNumber " + k.ToString(CultureInfo.InvariantCulture));
            n++;
        }
    }

    /// <summary>A uniform draw among the closed windows 0 to 8 other than the one opened last.</summary>
    private bool DrawClosedWindow(out int window)
    {
        window = -1;
        int count = 0;
        for (int k = 0; k < 9; k++) if (CanReopen(k)) count++;
        if (count == 0) return false;
        int pick = Random.Range(0, count);
        for (int k = 0; k < 9; k++)
        {
            if (!CanReopen(k)) continue;
            if (pick-- == 0) { window = k; break; }
        }
        return true;
    }

    private bool CanReopen(int k)
    {
        if (k == lastwindowNumber || k >= Windows.Length || !SceneObject.IsAlive(Windows[k])) return false;
        var anim = Windows[k].GetComponent<Animator>();
        return anim != null && anim.GetBool("Close");
    }

    /// <summary>The house countdown: counts only at stage 3; at 0 the house is lost.</summary>
    public IEnumerator Objective4Counter()
    {
        yield return OneSecond;
        if (Counter > 0)
        {
            if (!CounterComplete && ObjectiveStage.Get(Engine) == 3)
            {
                Counter--;
                StartRoutine(Objective4Counter());
            }
            if (Counter > 0) yield break;
        }
        Log.Log("Witch aa Gai ");
        HouseInteriorCube?.SetActive(false);
    }

    private void LogCounter() => Log.Log(WindowCounter.ToString(CultureInfo.InvariantCulture));
}
