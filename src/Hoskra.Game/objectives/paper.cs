#pragma warning disable CS8981 // the authored type name is lower case
using Hoskra.Platform;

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

    public override void Awake() => paperCount = 0;

    public override void Start()
    {
        UseActions.Register(Engine, "Paper", Use);
        gameManager = Engine.FindObjectOfType<GameManager>(true);
        if (usePrefs && Engine.Store.GetInt(PrefKeys.Paper(paperNumber)) == 1) collectPaper();
        SetPaperCount();
    }

    /// <summary>A tap takes the paper off its post and counts it.</summary>
    public static bool Use(FPSPlayer player, SceneObject target, bool fires)
    {
        if (!fires) return true;
        target.SetActive(false);
        target.GetComponent<paper>()?.CollectPaper();
        player.HandIcon?.SetActive(false);
        return true;
    }

    public void CollectPaper()
    {
        Log.Log("PaperCollected");
        paperCollection?.PlayOneShot(PaperCollectSound);
        if (GetInSequence && paperCount + 1 != paperNumber) return;
        if (usePrefs) Engine.Store.SetInt(PrefKeys.Paper(paperNumber), 1);
        collectPaper();
        SetPaperCount();
    }

    internal void collectPaper()
    {
        paperCount++;
        if (paperCount >= totalPaperToCollect)
        {
            ObjectiveStage.Set(Engine, 1);
            gameManager?.onObjective1Complete();
            var ui = UI_Managger.Instance;
            if (ui?.paperCountText != null) ui.paperCountText.Text = AllCollectedText;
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
