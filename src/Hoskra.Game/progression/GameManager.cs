using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The gameplay scene's manager: creates the objective stage when missing, rebuilds the scene
/// from it at every load, arms the chests and the key, plays the wolf howls, and carries the
/// pause-menu and scene-change buttons. The hint buttons live in GameManagerHints.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    public SceneObject? Enviroment;
    public SceneObject? player;
    /// <summary>Start points: 0 to 2 in the forest, 4 inside the house (3 is never used).</summary>
    public Transform?[] playerPositionPerLevel = Array.Empty<Transform?>();
    /// <summary>The key objects, one per possible spot, inactive until chosen.</summary>
    public SceneObject?[] KeySpawnPositions = Array.Empty<SceneObject?>();
    /// <summary>Index of the key spot chosen; also the id of the chest that holds the key.</summary>
    public static int keyindex;
    /// <summary>The registry of placed items.</summary>
    public ItemHolder? itemHolder;
    public AudioSource? audio_Placeitem, audio_DestroyITem;
    public AudioSource? audio_Click;
    public int curentLevel;
    public SceneObject?[] Chests = Array.Empty<SceneObject?>();
    public static GameManager? instance;
    public SceneObject? papers;
    public SceneObject? PaperCollectedImage;
    public UIText? TaskText;
    public SceneObject? GamePaused;
    public SceneObject? HouseInterior, HouseExterior;
    public SceneObject? Loading;
    /// <summary>Howl sources at the corners of the map; entries 0 to 2 are drawn.</summary>
    public SceneObject?[] SoundCorners = Array.Empty<SceneObject?>();
    public float SoundCornerTimer = 30f;
    public AudioClip? WolfSound;

    public const string KeyTask = "find the key to enter house";
    public const string HouseTask = "Close all windows before Hoskra Comes In";

    private static readonly WaitForSeconds OneSecond = new(1f);

    public override void Awake()
    {
        if (!ObjectiveStage.IsStored(Engine)) ObjectiveStage.Set(Engine, 0);
        instance = this;
        SetLevel();
    }

    public override void OnEnable() => StartRoutine(WolfSoundCoroutine());

    public override void Start()
    {
        // The ad manager outlives the menu; its sound does not play during a game.
        var ads = AdsManager.Instance;
        var sound = ads?.GetComponent<AudioSource>();
        if (sound != null) sound.Enabled = false;
        if (!ObjectiveStage.IsStored(Engine))
        {
            ObjectiveStage.Set(Engine, 0);
            Log.Log("0");
        }
        if (ObjectiveStage.Get(Engine) == 3) HouseSetUp();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The finished game's scene is gone: the next one starts a new game and may store again.
        if (_erased) Engine.Store.WritesHeld = false;
    }

    private bool _erased;

    /// <summary>
    /// The end of the game at the last door: the coin payout stops, the whole store is erased and
    /// writes stay held until this scene is left, so the next game starts at stage 0 with the
    /// default coins whatever the dawn scene still runs.
    /// </summary>
    public void EraseAtGameEnd()
    {
        UI_Managger.Instance?.StopAllRoutines();
        Engine.Store.DeleteAll();
        Engine.Store.WritesHeld = true;
        _erased = true;
    }

    /// <summary>Rebuilds the scene from the stored stage alone.</summary>
    public void SetLevel()
    {
        Enviroment?.SetActive(true);
        int stage = ObjectiveStage.Get(Engine);
        if (stage > 2)
        {
            // A reload inside the house always restarts the window objective.
            ObjectiveStage.Set(Engine, 3);
            stage = 3;
        }
        int a = Random.Range(0, 3);
        if (stage == 3)
        {
            Log.Log("Here");
            HouseSetUp();
            return;
        }
        if (stage is 1 or 2)
        {
            if (TaskText != null) TaskText.Text = KeyTask;
            PaperCollectedImage?.SetActive(false);
            PlacePlayer(At(a));
            papers?.SetActive(false);
            onObjective1Complete();
            return;
        }
        PlacePlayer(At(a));
    }

    private void HouseSetUp()
    {
        HouseInterior?.SetActive(true);
        HouseExterior?.SetActive(false);
        PlacePlayer(At(4));
        if (TaskText != null) TaskText.Text = HouseTask;
        PaperCollectedImage?.SetActive(false);
    }

    private Transform? At(int i) => i < playerPositionPerLevel.Length ? playerPositionPerLevel[i] : null;

    private void PlacePlayer(Transform? point)
    {
        if (point == null || player == null) return;
        FPSPlayer.Teleport(player, point);
    }

    /// <summary>Arms the chest stage: the chests become usable and one key spot is chosen.</summary>
    public void onObjective1Complete()
    {
        for (int i = 0; i < 4 && i < Chests.Length; i++)
            if (Chests[i] != null) Chests[i]!.Tag = "Usable";
        // Three spots although four chests can be opened: the fourth chest always holds bees.
        keyindex = Random.Range(0, 3);
        if (keyindex < KeySpawnPositions.Length) KeySpawnPositions[keyindex]?.SetActive(true);
    }

    public void PlayClickSound() => audio_Click?.PlayOneShot(audio_Click.Clip);

    public void OnSceneLoad()
    {
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene("Gameplay duplicate 1");
        AdsManager.Instance?.ShowAds();
    }

    public void OnNextObjective()
    {
        UI_Managger.Instance?.popupGameComplete?.SetActive(false);
        Time.TimeScale = 1;
    }

    public void OnResume()
    {
        Time.TimeScale = 1;
        GamePaused?.SetActive(false);
    }

    public void OnHome()
    {
        Time.TimeScale = 1;
        Loading?.SetActive(true);
        GamePaused?.SetActive(false);
        Engine.Scenes.LoadScene("MainMenu");
        AdsManager.Instance?.ShowAds();
    }

    /// <summary>A howl from a random corner every 31 seconds of game time.</summary>
    public IEnumerator WolfSoundCoroutine()
    {
        while (true)
        {
            yield return OneSecond;
            if (SoundCornerTimer < 1)
            {
                int k = Random.Range(0, 3);
                var corner = k < SoundCorners.Length ? SoundCorners[k] : null;
                corner?.GetComponent<AudioSource>()?.PlayOneShot(WolfSound);
                SoundCornerTimer = 30;
            }
            else SoundCornerTimer -= 1;
        }
    }
}
