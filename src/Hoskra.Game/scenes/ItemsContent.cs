using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The placeable items of the gameplay scene: their templates (authored in placement mode:
/// component on, colliders as triggers, layer 2), the registry, the buy/place/discard controller
/// on the player's view, the shop and the item bar, wired to the manager and the HUD hub.
/// </summary>
public static class ItemsContent
{
    public sealed class Result
    {
        public ItemHolder Holder = null!;
        public PlaceItem Control = null!;
        public ShopBuilder.Result Shop = null!;
        public SceneObject?[] Templates = Array.Empty<SceneObject?>();
    }

    /// <summary>The scene's items; <paramref name="surfaces"/> are the floors they may stand on besides the terrain.</summary>
    public static Result Build(Engine engine, ObjectiveContent.Result objectives, Camera view, SceneObject? terrain, IEnumerable<SceneObject> surfaces)
    {
        var r = new Result();
        if (terrain != null) terrain.Tag = ItemsLayout.GroundTag;
        foreach (var s in surfaces) s.Tag = ItemsLayout.FloorTag;

        var entries = new List<ShopBuilder.Entry>();
        r.Templates = new SceneObject?[ItemsLayout.Items.Length];
        for (int i = 0; i < ItemsLayout.Items.Length; i++)
        {
            var (name, shown, price, make) = ItemsLayout.Items[i];
            var model = make();
            r.Templates[i] = Template(engine, name, shown, model);
            entries.Add(new ShopBuilder.Entry { PrefabIndex = i, Name = shown, Price = price, Picture = ItemModels.Picture(name, model) });
        }

        var gm = objectives.Manager;
        var gmObj = gm.SceneObject;
        gm.audio_Placeitem = gmObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.ItemPlace), SpatialBlend = 0 });
        gm.audio_DestroyITem = gmObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.ItemDiscard), SpatialBlend = 0 });
        r.Holder = gm.itemHolder = engine.CreateObject("ItemHolder").AddComponent(new ItemHolder { Items = r.Templates });

        var aim = engine.CreateObject("PlaceItem", view.Transform);
        aim.Transform.LocalPosition = new Vector3(0, 0, ItemsLayout.AimDistance);
        r.Control = aim.AddComponent<PlaceItem>();

        var shop = engine.CreateObject("Shop").AddComponent<ShopPanel>();
        var ui = r.Shop = ShopBuilder.Build(engine, objectives.Hud, entries, shop);
        var hub = objectives.Ui;
        hub.btnPlaceitem = ui.ShopButton;
        hub.btnBuyItemToPlace = shop.buyButton!.SceneObject;
        hub.placeItem = ui.BarPlace;
        hub.discardItem = ui.BarDiscard;
        engine.CreateObject("ItemKeys").AddComponent(new ItemKeys
        {
            shop = shop, bar = ui.Bar, shopButton = ui.ShopButton,
            hudKeys = engine.FindObjectOfType<HudKeys>(),
        });
        return r;
    }

    private static SceneObject Template(Engine engine, string name, string shown, ItemModels.Model model)
    {
        var t = engine.CreateTemplate(name);
        t.Tag = "Usable";
        t.Layer = Layers.IgnoreRaycast;
        var material = new Material { Name = "item_" + name };
        var mesh = model.Body.ToMesh(name);
        float seen = ItemsLayout.DrawDistanceFor(mesh.Bounds.Size);
        var body = t.AddComponent(new MeshRenderer
        {
            Mesh = mesh, Material = material,
            LodMesh = model.Far.VertexCount > 0 ? model.Far.ToMesh(name + "_far") : null, LodDistance = ItemsLayout.CoarseFrom,
            DrawDistance = seen, ShadowDistance = ItemsLayout.ShadowsWithin,
        });
        foreach (var (center, size) in model.Boxes) t.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = true });
        if (model.Glow.VertexCount > 0)
        {
            var glow = engine.CreateObject("Glow", t.Transform);
            glow.Layer = Layers.IgnoreRaycast;
            glow.AddComponent(new MeshRenderer
            {
                Mesh = model.Glow.ToMesh(name + "_glow"), Material = new Material { Name = "item_glow", Unlit = true, Emission = new Color(1f, 0.7f, 0.35f) },
                CastShadows = false, DrawDistance = seen * ItemsLayout.GlowSeenFarther,
            });
        }
        if (model.LightAt is { } at)
        {
            var lamp = engine.CreateObject("Light", t.Transform);
            lamp.Layer = Layers.IgnoreRaycast;
            lamp.Transform.LocalPosition = at;
            lamp.AddComponent(new Light { Type = LightType.Point, Color = model.LightColor, Intensity = model.LightIntensity, Range = model.LightRange });
        }
        var it = t.AddComponent(new item
        {
            displayName = shown,
            distance = 6f,
            rotateArroundAxis = item.Axis.Y,
        });
        it.placeAbleTag.Add(ItemsLayout.GroundTag);
        it.placeAbleTag.Add(ItemsLayout.FloorTag);
        it.orignalMaterial.Add(new item.Backupmaterial { materialToCopy = material, meshrendrer = body, index = 0 });
        return t;
    }
}
