#pragma warning disable CS8981 // the authored type name is lower case
namespace Hoskra.Game;

/// <summary>
/// One of the eight papers of the first objective. The use step hides the paper and calls
/// <see cref="CollectPaper"/>; the count shows on the HUD and the eighth paper arms the chests.
/// </summary>
public sealed class paper : Component
{
    /// <summary>Papers collected in this scene; reset whenever a paper is created.</summary>
    public static int paperCount;
    public static int totalPaperToCollect = 8;
    /// <summary>Papers count only in the order of their numbers.</summary>
    public static bool GetInSequence;
    /// <summary>Collected papers are stored and stay collected after a reload.</summary>
    public static bool usePrefs;

    public int paperNumber;
    public GameManager? gameManager;
    public SceneObject? PaperCollectedImage;
    public AudioClip? PaperCollectSound;
    public AudioSource? paperCollection;

    public const string AllCollectedText = "Find The Key to enter House";

    /// <summary>The task line while the player holds a paper that comes later in the order.</summary>
    public static string OutOfTurnNote(int next) => "Not this one yet: find paper " + next.ToString(System.Globalization.CultureInfo.InvariantCulture) + " first";

    /// <summary>The task text an out-of-turn note replaced, put back when the next paper counts.</summary>
    private static string? _taskBeforeNote;

    /// <summary>The paper may be taken now: the order is off, or it is the next one.</summary>
    public bool InTurn => !GetInSequence || paperCount + 1 == paperNumber;

    public override void Awake()
    {
        paperCount = 0;
        _taskBeforeNote = null;
    }

    public override void Start()
    {
        UseActions.Register(Engine, "Paper", Use);
        gameManager = Engine.FindObjectOfType<GameManager>(true);
        if (usePrefs && Engine.Store.GetInt(PrefKeys.Paper(paperNumber)) == 1) collectPaper();
        SetPaperCount();
    }

    /// <summary>A tap takes the paper off its post and counts it; one that comes later stays on its post.</summary>
    public static bool Use(FPSPlayer player, SceneObject target, bool fires)
    {
        if (!fires) return true;
        var p = target.GetComponent<paper>();
        if (p != null && !p.InTurn)
        {
            p.CollectPaper();
            return true;
        }
        target.SetActive(false);
        target.GetComponent<paper>()?.CollectPaper();
        player.HandIcon?.SetActive(false);
        return true;
    }

    public void CollectPaper()
    {
        Log.Log("PaperCollected");
        paperCollection?.PlayOneShot(PaperCollectSound);
        if (!InTurn)
        {
            // Not counted, so not taken either: it stays where it is for its turn, or the
            // objective could never be completed.
            SceneObject.SetActive(true);
            var task = gameManager?.TaskText;
            if (task != null)
            {
                _taskBeforeNote ??= task.Text;
                task.Text = OutOfTurnNote(paperCount + 1);
            }
            Log.Log("Paper " + paperNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + " out of turn");
            return;
        }
        if (usePrefs) Engine.Store.SetInt(PrefKeys.Paper(paperNumber), 1);
        collectPaper();
        SetPaperCount();
    }

    internal void collectPaper()
    {
        paperCount++;
        var task = gameManager?.TaskText;
        if (_taskBeforeNote != null)
        {
            if (task != null) task.Text = _taskBeforeNote;
            _taskBeforeNote = null;
        }
        if (paperCount >= totalPaperToCollect)
        {
            ObjectiveStage.Set(Engine, 1);
            gameManager?.onObjective1Complete();
            var ui = UI_Managger.Instance;
            if (ui?.paperCountText != null) ui.paperCountText.Text = AllCollectedText;
            // The task line says what the stage asks now, as it does after a reload at this stage.
            if (task != null) task.Text = GameManager.KeyTask;
            PaperCollectedImage?.SetActive(false);
            Log.Log("All paper collected");
        }
        Engine.Destroy(SceneObject);
    }

    internal void SetPaperCount()
    {
        if (ObjectiveStage.Get(Engine) != 0) return;
        var ui = UI_Managger.Instance;
        if (ui?.paperCountText == null) return;
        ui.paperCountText.Text = string.Concat(paperCount.ToString(System.Globalization.CultureInfo.InvariantCulture), "/",
            totalPaperToCollect.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
