namespace Hoskra.Game;

/// <summary>
/// The way into the house and out of it: the key found in a chest, the front "Door" that takes
/// the player inside once the key is taken, and the "Last Door" that ends the night at dawn. It
/// lives on an object that stays active in the forest and in the house, and gives the player's use
/// step its rows for the three names.
/// </summary>
public sealed class HouseDoors : Component
{
    public override void Start()
    {
        UseActions.Register(Engine, "Key", UseKey);
        UseActions.Register(Engine, "Door", UseDoor);
        UseActions.Register(Engine, "Last Door", UseLastDoor);
    }

    /// <summary>Taking the key stores stage 2 (whatever the stage was) and makes the front door usable.</summary>
    public static bool UseKey(FPSPlayer player, SceneObject target, bool fires)
    {
        if (!fires) return true;
        target.SetActive(false);
        ObjectiveStage.Set(player.Engine, 2);
        player.Log.Log("KeyCollected");
        player.HandIcon?.SetActive(false);
        if (player.Door != null) player.Door.Tag = "Usable";
        return true;
    }

    /// <summary>With the key (stage 2) a tap takes the player inside and starts the windows.</summary>
    public static bool UseDoor(FPSPlayer player, SceneObject target, bool fires)
    {
        player.Log.Log("Door");
        if (!fires || ObjectiveStage.Get(player.Engine) != 2) return true;
        player.HouseInterior?.SetActive(true);
        player.HouseArrow?.SetActive(false);
        player.HandIcon?.SetActive(false);
        if (player.HouseInteriorPosition != null) FPSPlayer.Teleport(player.SceneObject, player.HouseInteriorPosition);
        ObjectiveStage.Set(player.Engine, 3);
        if (player.TaskToDo != null) player.TaskToDo.Text = FPSPlayer.DoorTask;
        player.HouseInteriorPosition?.SceneObject.GetComponent<AudioSource>()?.PlayOneShot(player.HouseEnteringSound);
        return true;
    }

    /// <summary>Once every window holds (stage 5) a tap starts the dawn and erases the settings store.</summary>
    public static bool UseLastDoor(FPSPlayer player, SceneObject target, bool fires)
    {
        if (!fires || ObjectiveStage.Get(player.Engine) != 5) return true;
        player.HandIcon?.SetActive(false);
        player.StartRoutine(player.Fade(true));
        var gm = GameManager.instance;
        var gmSound = gm?.GetComponent<AudioSource>();
        if (gmSound != null) gmSound.Enabled = false;
        for (int i = 0; i < 4 && i < player.SoundCorners.Length; i++) player.SoundCorners[i]?.SetActive(false);
        if (player.TaskToDo != null) player.TaskToDo.Enabled = false;
        player.Environment?.SetActive(true);
        if (gm != null) gm.EraseAtGameEnd();
        else player.Engine.Store.DeleteAll();
        return true;
    }
}
