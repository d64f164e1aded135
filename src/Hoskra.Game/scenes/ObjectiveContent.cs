/*
 * Assembles the objects of the paper hunt and links them to one another. The first two Build
 * overloads prepare their input and pass it on to the last, which does the work. The order there
 * follows the references: the HUD comes first, then papers, chests, keys and markers, then the
 * player's parts, then the manager that takes them all in. The papers need the manager in turn, so
 * they receive it in a pass after it exists. Result hands the main pieces back to the caller.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The objective chain's scene content: the HUD, the manager and the HUD hub, the player's
/// framework parts, papers, chests with their key spots, supplies, howl corners, markers and
/// the end-of-game cut-scene camera, all wired together.
/// </summary>
public static class ObjectiveContent
{
    /// <summary>Seconds for the found key's turn one way; it turns back as long again.</summary>
    public const float KeyTurnSeconds = 3f;

    /// <summary>
    /// The null! fields are filled before Build returns, so a caller that got a Result from Build
    /// can read them without a check.
    /// </summary>
    public sealed class Result
    {
        public Hud Hud = null!;
        public GameManager Manager = null!;
        public UI_Managger Ui = null!;
        public FPSPlayer Player = null!;
        public ObjectiveSite Site = null!;
        public SceneObject[] Papers = Array.Empty<SceneObject>();
        public SceneObject[] Chests = Array.Empty<SceneObject>();
        /// <summary>
        /// Build makes this three long, one place for each of chests 0 to 2. With fewer than three
        /// chest spots the remaining places stay null.
        /// </summary>
        public SceneObject[] Keys = Array.Empty<SceneObject>();
        public OffScreenIndicator Indicators = null!;
    }

    /// <summary>
    /// Goes through the rig overload, so the controller's own health label is hidden on this path
    /// too.
    /// </summary>
    public static Result Build(Engine engine, ForestWorld world, PlayerRig rig) => Build(engine, ObjectiveSite.FromWorld(world), rig);

    /// <summary>The content around the full player rig: the HUD's vitals replace the controller's own label.</summary>
    public static Result Build(Engine engine, ObjectiveSite site, PlayerRig rig)
    {
        // The controller's own health label is its private layer and would sit on the HUD's vitals
        // panel in the same corner; FPSPlayer's health is the one the player sees.
        rig.HealthText?.SceneObject.SetActive(false);
        return Build(engine, site, rig.Player, rig.Camera);
    }

    /// <summary>
    /// Works with any player object and camera, without a full rig. It adds its components straight
    /// to playerObj, so it is meant to run once for a player: a second call would add most of them
    /// again.
    /// </summary>
    public static Result Build(Engine engine, ObjectiveSite site, SceneObject playerObj, Camera view)
    {
        var r = new Result { Site = site };
        // The count is static and outlives the scene; without this reset a new run would start
        // with the papers of the last one.
        paper.paperCount = 0;
        // Built first because the indicator styles, papers, player and manager below all take
        // parts of it.
        var hud = r.Hud = HudBuilder.Build(engine);

        // Indicators.
        var logic = engine.CreateObject("Logic");
        var ind = r.Indicators = logic.AddComponent<OffScreenIndicator>();
        // First style in the list; Marker below gives its indicators the id 0. The danger style
        // comes second, so keep the order of these two calls.
        ind.indicators.Add(new IndicatorStyle { arrowSprites = IndicatorStyle.MakeArrowFrames("hintArrow"), color = new Color(1f, 0.8f, 0.35f, 0.95f), onScreenSprite = hud.PaperHint });
        ind.indicators.Add(new IndicatorStyle { arrowSprites = IndicatorStyle.MakeArrowFrames("dangerArrow"), color = new Color(1f, 0.25f, 0.2f, 0.95f), onScreenSize = 26f, arrowSize = 32f });
        var markerTemplate = engine.CreateTemplate("IndicatorMarker");
        int markerId = 0;
        // Makes a hidden marker under the given parent. The captured counter gives each one its
        // own playerId in the order of the calls: papers first, then chests, then the house. With
        // eight papers and three chests that is 0 to 7, 8 to 10 and 11.
        SceneObject Marker(Transform parent, Vector3 local, int height)
        {
            var o = engine.CreateObject("Indicator", parent);
            o.Transform.LocalPosition = local;
            o.AddComponent(new ArrowIndicat { offScreenArrow = ind, cube = markerTemplate, playerId = markerId++, indicatorId = 0, Hight = height });
            // Starts off; the manager receives the paper, chest and house markers and can show
            // them when needed.
            o.SetActive(false);
            return o;
        }

        // Shared sources: the interface clicks and the paper rustle (papers hide before they sound).
        var gmObj = engine.CreateObject("GameManager");
        // The object exists from here on so that the papers can use its sound source, but its
        // GameManager component is added much later, when the things it refers to have been built.
        var click = gmObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.UiClick), SpatialBlend = 0 });
        var paperSound = gmObj.AddComponent(new AudioSource { SpatialBlend = 0, Volume = 0.9f });

        // Papers.
        var papersRoot = engine.CreateObject("Papers");
        r.Papers = new SceneObject[site.PaperSpots.Length];
        // Runs parallel to r.Papers: place i is the marker of paper i. The chest array further
        // down is paired in the same way.
        var paperIndicators = new SceneObject?[r.Papers.Length];
        for (int i = 0; i < r.Papers.Length; i++)
        {
            var spot = site.PaperSpots[i];
            // Each paper is nailed to a weathered post, on the face the spot turns to.
            ContentArt.BuildPost(engine, spot);
            var o = engine.CreateObject("Paper", papersRoot.Transform);
            o.Tag = "Usable";
            o.Layer = Layers.Interactable;
            // Raised to reading height and pushed out along the spot's facing by half the post
            // plus 0.02, so the sheet lies just in front of the wood and not in the same plane.
            o.Transform.Position = spot.Position + Vector3.UnitY * ObjectiveLayout.PaperHeight + spot.Forward * (ContentArt.PostHalf + 0.02f);
            o.Transform.Rotation = spot.Rotation;
            o.AddComponent(new MeshRenderer { Mesh = ContentArt.PaperMesh(), Material = new Material { Name = "paper" + (i + 1), Texture = ContentArt.PaperDrawing(i + 1), Unlit = false } });
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.65f, 0.08f) });
            // Paper numbers start at 1, so index 0 is paper 1 with drawing 1. The gameManager
            // field stays unset here because the manager does not exist yet.
            o.AddComponent(new paper { paperNumber = i + 1, PaperCollectedImage = hud.PaperCollectedImage, PaperCollectSound = SoundBank.Get(engine, SoundBank.PaperPickup), paperCollection = paperSound });
            // A child of the paper with no offset, so it stays at the paper's place and disappears
            // along with it.
            paperIndicators[i] = Marker(o.Transform, Vector3.Zero, 1);
            r.Papers[i] = o;
        }

        // Chests and the key spots (keys 0 to 2 lie in chests 0 to 2).
        r.Chests = new SceneObject[site.ChestSpots.Length];
        var chestIndicators = new SceneObject?[r.Chests.Length];
        r.Keys = new SceneObject[3];
        for (int i = 0; i < r.Chests.Length; i++)
        {
            var spot = site.ChestSpots[i];
            // Just the turn about the vertical axis is used, so a chest stands upright even if its
            // spot is tilted. The key gets the same yaw.
            float yaw = spot.EulerAngles.Y;
            var chest = ContentArt.BuildChest(engine, i, spot.Position, yaw);
            chestIndicators[i] = Marker(chest.Transform, new Vector3(0, 0.5f, 0), 1);
            // The chest holds the same marker object that the manager gets in its array, so
            // switching it from either side changes the one marker.
            chest.GetComponent<Chest>()!.Indicator = chestIndicators[i];
            r.Chests[i] = chest;
            if (i < 3)
            {
                // Placed from the chest's position at this moment, 0.32 above its origin, so the
                // chest has to stand in its final place first.
                var key = ContentArt.BuildKey(engine, chest.Transform.Position + new Vector3(0, 0.32f, 0), yaw);
                // Found in the open chest, the key turns slowly and catches the torch.
                key.AddComponent(new SimpleRotate { angle = 360f, time = KeyTurnSeconds, easeType = EaseType.InOutSine });
                // Stays hidden until the key is found; the manager receives these objects as
                // KeySpawnPositions.
                key.SetActive(false);
                r.Keys[i] = key;
            }
        }

        // Supplies.
        var supplies = engine.CreateObject("Supplies");
        // Forest supplies are given as flat points, where Y is the world's Z. The height comes
        // from the ground below plus 0.12, so they follow the terrain.
        foreach (var (kind, at) in ObjectiveLayout.ForestSupplies)
            ContentArt.BuildSupply(engine, kind, supplies.Transform, new Vector3(at.X, site.GroundHeight(at.X, at.Y) + 0.12f, at.Y));
        // House supplies carry full coordinates relative to the interior, so no ground height is
        // looked up and they move with the house.
        foreach (var (kind, at) in ObjectiveLayout.HouseSupplies)
            ContentArt.BuildSupply(engine, kind, site.HouseInterior.Transform, at, local: true);

        // House marker, which the door also hides.
        var houseMarkerRoot = engine.CreateObject("HouseMarker");
        houseMarkerRoot.Transform.Position = site.HouseCenter;
        // Uses a height of 5 where papers and chests use 1. This one marker goes to FPSPlayer as
        // HouseArrow and to the manager as HouseIndicator.
        var houseIndicator = Marker(houseMarkerRoot.Transform, Vector3.Zero, 5);

        // The key and the two house doors, usable in the forest and in the house.
        engine.CreateObject("HouseDoors").AddComponent<HouseDoors>();

        // The framework's character registry.
        engine.CreateObject("NPC Manager").AddComponent<NpcRegistry>();

        // Dawn: the way-out ambience and the cut-scene camera circling the house.
        var environment = engine.CreateObject("Environment");
        environment.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.DawnBirds), Loop = true, PlayOnAwake = true, SpatialBlend = 0, Volume = 0.8f });
        // Switched off at once so that the looping birds are not heard during the night; FPSPlayer
        // gets the object as Environment.
        environment.SetActive(false);
        var cut = ContentArt.BuildCutSceneCamera(engine, site.HouseCenter);

        // Player: the framework's parts beside the mover.
        var fx = playerObj.AddComponent(new AudioSource { SpatialBlend = 0 });
        // A second source, so hit-marker sounds have their own channel beside the player's other
        // effects.
        var hitfx = playerObj.AddComponent(new AudioSource { SpatialBlend = 0 });
        // The player may come with a motor already, and a second one on the same object would
        // compete with it.
        if (playerObj.GetComponent<CharacterMotor>() == null) playerObj.AddComponent<CharacterMotor>();
        playerObj.AddComponent<FPSInput>();
        var sights = playerObj.AddComponent(new Sights { view = view, zoomMode = ZoomMode.Both });
        // A child of the camera, so the hand follows the view.
        var hand = engine.CreateObject("Hand", view.Transform);
        var handWeapon = hand.AddComponent(new WeaponState { unarmed = true, weaponNumber = 0, addsToTotalWeaps = false });
        // The set starts with the empty hand as the current weapon, as the sole entry in the order
        // and as the one carried. The 0 fits both its weaponNumber and its place in weaponOrder.
        var set = playerObj.AddComponent(new WeaponSet { currentWeapon = handWeapon });
        set.weaponOrder.Add(handWeapon);
        set.carried.Add(0);
        playerObj.AddComponent(new CameraControl { weaponObj = hand, view = view.Transform });
        // Added switched off; it does nothing until something sets Enabled.
        playerObj.AddComponent(new InGameMenu { panel = hud.MenuPanel, Enabled = false });

        // Comes after the sights, sound sources, house marker and dawn objects because it takes
        // references to them. The initializer runs before AddComponent is called, so these fields
        // are already set when the component is attached.
        var fp = r.Player = playerObj.AddComponent(new FPSPlayer
        {
            otherfx = fx,
            hitmarkfx = hitfx,
            SightsComponent = sights,
            canvasObj = hud.Canvas,
            painFadeObj = hud.PainFade,
            ScreenFadeComponent = hud.ScreenFade.GetComponent<ScreenFade>(),
            crosshairUiObj = hud.Crosshair,
            hitmarkerUiObj = hud.HitMarker,
            waveUiObj = hud.WaveText, waveUiObjShadow = hud.WaveShadow, warmupUiObj = hud.WarmupText, warmupUiObjShadow = hud.WarmupShadow,
            enterBulletTimeFx = SoundBank.Get(engine, SoundBank.BulletTimeEnter),
            exitBulletTimeFx = SoundBank.Get(engine, SoundBank.BulletTimeExit),
            hitMarker = SoundBank.Get(engine, SoundBank.HitMarker),
            PausePanel = hud.GamePaused,
            aimingReticle = hud.AimingReticle, hitmarkerReticle = hud.HitmarkerReticle,
            pickupReticle = hud.PickupReticle, swapReticle = hud.SwapReticle, noPickupReticle = hud.NoPickupReticle,
            WindowReticle = hud.WindowReticle, DoorReticle = hud.DoorReticle, pickupTex = hud.PickupReticle,
            pickupReticleColor = new Color(1f, 0.92f, 0.7f),
            hitmarkerColor = Color.White,
            HandIcon = hud.HandIcon, reddot = hud.RedDot,
            Door = site.Door, HouseInterior = site.HouseInterior, HouseArrow = houseIndicator,
            HouseInteriorPosition = site.HouseInteriorPosition, TaskToDo = hud.TaskText,
            KeySound = SoundBank.Get(engine, SoundBank.KeyGlitter), BeesSound = SoundBank.Get(engine, SoundBank.BeeBuzz),
            WindowSound = SoundBank.Get(engine, SoundBank.WindowClose), HouseEnteringSound = SoundBank.Get(engine, SoundBank.HouseEnter),
            SoundCorners = site.SoundCorners,
            Environment = environment,
            // Hunger and thirst are on in this scene; supplies in the forest and the house keep them down.
            usePlayerHunger = true, usePlayerThirst = true,
            invulnerable = engine.Launch.Invulnerable,
            painLittle = SoundBank.Get(engine, SoundBank.PainLittle), painBig = SoundBank.Get(engine, SoundBank.PainBig), die = SoundBank.Get(engine, SoundBank.Die),
            GameoverPanel = hud.GameoverPanel, GameCompletePanel = hud.GameCompletePanel, GameoverRecap = hud.GameoverRecap,
            GameoverHintsExterior = hud.GameoverHintsExterior, GameoverHintsInterior = hud.GameoverHintsInterior,
            FadeImage = hud.FadeImage, DayLight = site.DayLight, FPSCamera = view.SceneObject, CutSceneCamera = cut,
            SkyboxDawn = site.DawnSky,
            healthUiObj = hud.HealthText, healthUiObjShadow = hud.HealthShadow,
            hungerUiObj = hud.HungerText, hungerUiObjShadow = hud.HungerShadow,
            thirstUiObj = hud.ThirstText, thirstUiObjShadow = hud.ThirstShadow,
        });

        // The manager.
        var starts = new Transform?[5];
        // Five places, filled as far as the site has start points. With three points the last two
        // stay null; with seven, the sixth and seventh are ignored.
        for (int i = 0; i < starts.Length && i < site.StartPoints.Length; i++) starts[i] = site.StartPoints[i];
        // Shares objects with FPSPlayer: the task text, the pause panel, the house interior, the
        // sound corners and the house marker. A change to one of these from either component is
        // seen by the other, so check both before changing how they are used.
        var gm = r.Manager = gmObj.AddComponent(new GameManager
        {
            player = playerObj,
            playerPositionPerLevel = starts,
            KeySpawnPositions = r.Keys,
            audio_Click = click,
            Chests = r.Chests,
            papers = papersRoot,
            PaperCollectedImage = hud.PaperCollectedImage,
            TaskText = hud.TaskText,
            GamePaused = hud.GamePaused,
            HouseInterior = site.HouseInterior,
            HouseExterior = site.HouseExterior,
            Loading = hud.Loading,
            SoundCorners = site.SoundCorners,
            WolfSound = SoundBank.Get(engine, SoundBank.WolfHowl),
            HelpDialogue = hud.HelpDialogue,
            UseButton = hud.UseButton, WatchVideoButton = hud.WatchVideoButton,
            HelpTextWithoutAd = hud.HelpTextWithoutAd, HelpWithAdText = hud.HelpWithAdText,
            HelpButton = hud.HelpButton,
            Logic = logic,
            PaperHint = hud.PaperHint, ChestHint = hud.ChestHint, HouseHint = hud.HouseHint, WindowHint = hud.WindowHint,
            PapersIndicators = paperIndicators,
            ChestsIndicators = chestIndicators,
            HouseIndicator = houseIndicator,
        });
        // Closes the circle: the manager needed the papers' root and markers, and the papers need
        // the manager. A paper left out here would have no manager to report to.
        foreach (var p in r.Papers) p.GetComponent<paper>()!.gameManager = gm;

        // Its popupGameComplete is the same panel that FPSPlayer holds as GameCompletePanel, so
        // the two work on one object.
        r.Ui = engine.CreateObject("UI_Managger").AddComponent(new UI_Managger
        {
            cashTimmer = hud.CashTimer,
            cashToAdd = ObjectiveLayout.PayoutCoins,
            timeToAdCash = ObjectiveLayout.PayoutSeconds,
            cashAddAnimation = hud.CashAddAnimation,
            btnPlaceitem = hud.BtnPlaceItem, btnBuyItemToPlace = hud.BtnBuyItemToPlace, placeItem = hud.PlaceItem, discardItem = hud.DiscardItem,
            popupGameComplete = hud.GameCompletePanel,
            paperCountText = hud.PaperCountText,
            coinsText = hud.CoinsText,
        });

        // Takes the camera's object, the same one FPSPlayer gets as FPSCamera.
        engine.CreateObject("HudKeys").AddComponent(new HudKeys { hud = hud, playerView = view.SceneObject });
        // Comes last, when the player, manager and UI hub are all in the scene.
        ChainStatus.Register(engine);
        return r;
    }
}
