#pragma warning disable CS8981 // the authored type name is lower case
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A placeable thing. In placement mode (component enabled) it follows the player's aim, rests on
/// surfaces whose tag it accepts, shows green where it may be set down and red where not, and
/// turns step by step. Placed (component disabled) it is solid, untinted and fixed on its own
/// layer, and recorded with the registry.
/// </summary>
/// <remarks>
/// Where it may stand: the placement ray must rest it on an accepted surface, and nothing but
/// accepted surfaces may touch it. Touching is the trigger contacts of things that move (the
/// zombies) plus an overlap test of its boxes against the solid world, the terrain included
/// (the engine reports no trigger contacts with the terrain or between two static colliders).
/// </remarks>
public sealed class item : Component
{
    public List<string> placeAbleTag = new();
    public List<RotationByTag> rotationForTag = new();
    public List<Backupmaterial> orignalMaterial = new();
    public List<Material> duplicatedMaterial = new();
    /// <summary>The aim: the ray starts at its parent's position and runs along its forward.</summary>
    public Transform? objectToFollow;
    public int index;
    public ItemHolder.ItemPrefData? prefsData;
    /// <summary>Euler angles given to a freshly bought copy.</summary>
    public Vector3 rotation;
    public Vector3 positionOfset;
    public float distance = 4f;
    public Color RayGizmoColor = Color.Red;
    public RaycastHit hit;
    public Axis rotateArroundAxis = Axis.Y;
    public bool registerOnPrefs;
    public item? thisScript;
    /// <summary>The tags of the trigger contacts now overlapping the item, one entry per contact.</summary>
    public List<string> tagscollided = new();

    public static readonly Color InvalidColor = new(1, 0, 0, 1);
    public static readonly Color ValidColor = new(0, 1, 0, 1);
    public static readonly Color PlacedColor = new(1, 1, 1, 1);

    /// <summary>Its name in the shop.</summary>
    public string displayName = "";

    public sealed class RotationByTag
    {
        public string tag = "";
        public Vector3 rotation;
    }

    public struct Backupmaterial
    {
        public Material? materialToCopy;
        public MeshRenderer? meshrendrer;
        public int index;
    }

    public enum Axis { X = 0, Y = 1, Z = 2 }

    /// <summary>True while it may be set down where it is.</summary>
    public bool CanPlace { get; private set; }
    /// <summary>True once set down (and not picked up again).</summary>
    public bool IsPlaced => !Enabled;

    // The tags found by this step's ray and overlap test.
    private readonly List<string> _surfaceTags = new();
    private readonly List<Collider> _overlaps = new();
    private readonly List<Collider> _colliders = new();
    private int _tint = -1;

    public override void Awake()
    {
        thisScript = this;
        tagscollided = new List<string>();
        OwnRenderers();
        DuplicateMaterial();
        ChangeState();
    }

    public override void Start()
    {
        if (registerOnPrefs) PlaceItem(true);
    }

    public override void Update() => SetPosition();

    public void SetData(Transform? _objectToFollow)
    {
        objectToFollow = _objectToFollow;
        SetPosition();
    }

    /// <summary>One step of following the aim, then the test of where it stands.</summary>
    public void SetPosition()
    {
        _surfaceTags.Clear();
        var aim = objectToFollow;
        if (aim != null)
        {
            var from = aim.Parent?.Position ?? aim.Position;
            if (Engine.Physics.Raycast(from, aim.Forward, out hit, distance, ~(1 << Layers.IgnoreRaycast)))
            {
                string tag = hit.SceneObject.Tag;
                if (placeAbleTag.Contains(tag))
                {
                    for (int i = 0; i < rotationForTag.Count; i++)
                    {
                        if (rotationForTag[i].tag != tag) continue;
                        Transform.EulerAngles = rotationForTag[i].rotation;
                        break;
                    }
                    Transform.Position = hit.Point;
                    RestOnPoint(hit.Point.Y);
                    _surfaceTags.Add(tag);
                }
            }
            else hit = default;
        }
        if (_surfaceTags.Count > 0) OverlapTags();
        ChangeState();
    }

    /// <summary>
    /// Lifts or lowers the item so the lowest corner of its boxes is at <paramref name="height"/>:
    /// turned on its side or upside down about its base it would otherwise lie half in the ground.
    /// </summary>
    private void RestOnPoint(float height)
    {
        _colliders.Clear();
        SceneObject.CollectInChildren(_colliders, false);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not BoxCollider box) continue;
            var t = box.Transform;
            var half = box.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                lowest = MathF.Min(lowest, t.TransformPoint(box.Center + corner).Y);
            }
        }
        _colliders.Clear();
        if (float.IsFinite(lowest)) Transform.Position += new Vector3(0, height - lowest, 0);
    }

    /// <summary>The tags of the solid things the item's boxes touch, its own parts and other items being placed left out.</summary>
    private void OverlapTags()
    {
        _colliders.Clear();
        SceneObject.CollectInChildren(_colliders, false);
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not BoxCollider box) continue;
            var t = box.Transform;
            var scale = t.LossyScale;
            // A little in from every side, so a wall it only stands beside does not count, and then
            // a little down, whichever way it is turned, so the surface it rests on is found.
            var half = new Vector3(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y), MathF.Abs(box.Size.Z * scale.Z)) * 0.5f - new Vector3(0.01f);
            var center = t.TransformPoint(box.Center) - new Vector3(0, 0.02f, 0);
            Engine.Physics.OverlapBox(center, Vector3.Max(half, new Vector3(0.005f)), t.Rotation, ~(1 << Layers.IgnoreRaycast), _overlaps);
            for (int k = 0; k < _overlaps.Count; k++) _surfaceTags.Add(_overlaps[k].SceneObject.Tag);
        }
        _overlaps.Clear();
        _colliders.Clear();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Enabled) return;
        tagscollided.Add(other.SceneObject.Tag);
        ChangeState();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!Enabled) return;
        tagscollided.Remove(other.SceneObject.Tag);
        ChangeState();
    }

    private void ChangeState()
    {
        var ui = UI_Managger.Instance;
        if (ui == null) return;
        bool any = false, foreign = false;
        Count(tagscollided, ref any, ref foreign);
        if (Enabled) Count(_surfaceTags, ref any, ref foreign);
        CanPlace = Enabled && any && !foreign;
        if (ui.placeItem != null && ui.placeItem.ActiveSelf != CanPlace) ui.placeItem.SetActive(CanPlace);
        ChangeColor(CanPlace ? ValidColor : InvalidColor);
    }

    private void Count(List<string> tags, ref bool any, ref bool foreign)
    {
        for (int i = 0; i < tags.Count; i++)
        {
            any = true;
            if (!placeAbleTag.Contains(tags[i])) foreign = true;
        }
    }

    private void ChangeColor(Color colorValue)
    {
        int tint = colorValue == ValidColor ? 1 : colorValue == InvalidColor ? 2 : 3;
        if (tint == _tint) return;
        _tint = tint;
        for (int i = 0; i < orignalMaterial.Count; i++)
        {
            var e = orignalMaterial[i];
            if (e.meshrendrer == null || (uint)e.index >= (uint)e.meshrendrer.MaterialCount) continue;
            // The renderer's own material: tinting this copy leaves every other copy as it is.
            e.meshrendrer.GetMaterial(e.index).Color = colorValue;
        }
    }

    private void SetOrignalMaterial() => ChangeColor(PlacedColor);

    private void DuplicateMaterial()
    {
        duplicatedMaterial = new List<Material>(orignalMaterial.Count);
        for (int i = 0; i < orignalMaterial.Count; i++)
        {
            var m = orignalMaterial[i].materialToCopy;
            if (m != null) duplicatedMaterial.Add(m.Clone());
        }
    }

    /// <summary>
    /// A copy's material entries still name the template's renderers: point them at the copy's own,
    /// found in the same place of the tree.
    /// </summary>
    private void OwnRenderers()
    {
        MeshRenderer[]? mine = null;
        for (int i = 0; i < orignalMaterial.Count; i++)
        {
            var e = orignalMaterial[i];
            if (e.meshrendrer == null || e.meshrendrer.Transform.IsChildOf(Transform)) continue;
            var theirs = e.meshrendrer.Transform.Root.SceneObject.GetComponentsInChildren<MeshRenderer>(true);
            mine ??= SceneObject.GetComponentsInChildren<MeshRenderer>(true);
            int k = Array.IndexOf(theirs, e.meshrendrer);
            e.meshrendrer = k >= 0 && k < mine.Length ? mine[k] : null;
            orignalMaterial[i] = e;
        }
    }

    /// <summary>Sets the item down: solid, untinted, on the items' layer; with <paramref name="saveinPrefs"/> recorded too. A placed item stays as it is.</summary>
    public void PlaceItem(bool saveinPrefs)
    {
        if (!Enabled) return;
        Enabled = false;
        tagscollided.Clear();
        _surfaceTags.Clear();
        CanPlace = false;
        SetOrignalMaterial();
        var ui = UI_Managger.Instance;
        if (ui?.placeItem != null && ui.placeItem.ActiveSelf) ui.placeItem.SetActive(false);
        SetCollidersTriger(false);
        SetLayer(Transform, Layers.Items);
        SetStill(true);
        if (saveinPrefs) GameManager.instance?.itemHolder?.AddItemsInEnviroment(index, Transform);
    }

    /// <summary>
    /// Takes a placed item back into placement mode. Its record stays in the stored list until it is
    /// set down again (the record takes the new place, in its slot) or discarded, so quitting while
    /// carrying it leaves it where it stood.
    /// </summary>
    public void SelectItemToReset()
    {
        if (Enabled) return;
        tagscollided = new List<string>();
        DuplicateMaterial();
        Enabled = true;
        _tint = -1;
        ChangeState();
        SetCollidersTriger(true);
        SetLayer(Transform, Layers.IgnoreRaycast);
        SetStill(false);
    }

    /// <summary>A placed item never moves: its renderers may join the renderer's static batches until it is picked up.</summary>
    private void SetStill(bool still)
    {
        for (int i = 0; i < orignalMaterial.Count; i++)
            if (orignalMaterial[i].meshrendrer is { } r) r.Static = still;
    }

    public void RotationOnButtonClick(float rotationAngle)
    {
        var e = Transform.EulerAngles;
        e = rotateArroundAxis switch
        {
            Axis.X => new Vector3(e.X + rotationAngle, e.Y, e.Z),
            Axis.Y => new Vector3(e.X, e.Y + rotationAngle, e.Z),
            _ => new Vector3(e.X, e.Y, e.Z + rotationAngle),
        };
        Transform.EulerAngles = e;
    }

    /// <summary>
    /// Tips the item over about one of its own axes (the shop's tilt). Turned as a whole rotation,
    /// not by adding to an Euler angle: past a quarter turn the angles swap round and the steps
    /// stopped adding up, so four quarter tilts left a lantern upside down instead of upright.
    /// </summary>
    public void RotateAbout(Axis axis, float rotationAngle)
    {
        var about = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(about, rotationAngle * GameMath.Deg2Rad);
    }

    private void SetCollidersTriger(bool status)
    {
        _colliders.Clear();
        SceneObject.CollectInChildren(_colliders, true);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger == status) continue;
            c.IsTrigger = status;
            // Switched off and on, so the physics world and the walk grid both take the change.
            if (c.Enabled)
            {
                c.Enabled = false;
                c.Enabled = true;
            }
        }
        _colliders.Clear();
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
