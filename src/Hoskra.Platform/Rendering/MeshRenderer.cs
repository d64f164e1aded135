namespace Hoskra.Platform;

/// <summary>
/// Draws a mesh at its object's transform, with one material per slot: slot i covers sub-mesh i
/// of the mesh (a sub-mesh without a slot is not drawn). Static renderers never move and may be
/// merged by the renderer. <see cref="IsVisible"/> is the cameras' frustum test, computed headless too.
/// </summary>
/// <remarks>
/// The shared materials (<see cref="SharedMaterial"/>, <see cref="GetSharedMaterial"/>) may be used
/// by other renderers too: a change to one shows on all of them. <see cref="Material"/> and
/// <see cref="GetMaterial"/> are for changing this renderer alone: the first read puts a copy made
/// for this renderer into the slot, so tinting one copy of a template never tints the others.
/// </remarks>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    // Copied per instance by the object copier; the materials in it are shared until read for change.
    private Material[] _materials = { new() };
    public bool Static;
    public bool CastShadows = true;
    /// <summary>Drawn with the contrast outline round it (the accessibility option marks the things the player can use).</summary>
    public bool Outlined;
    /// <summary>Distance beyond which this renderer is not drawn (0: the camera's far plane).</summary>
    public float DrawDistance;
    /// <summary>A coarser mesh drawn instead of <see cref="Mesh"/> from <see cref="LodDistance"/> on (null: the one mesh at every distance); set it before the renderer is first drawn.</summary>
    public Mesh? LodMesh;
    /// <summary>Distance from the eye to the mesh's centre at which <see cref="LodMesh"/> takes over.</summary>
    public float LodDistance;
    /// <summary>Distance from the eye beyond which this renderer casts no shadow (0: wherever it is drawn); set it before the renderer is first drawn.</summary>
    public float ShadowDistance;
    /// <summary>Slot for the desktop renderer's own bookkeeping about this renderer.</summary>
    public object? RenderTag { get; set; }
    internal int _registryIndex = -1;

    public override void OnEnable() => Engine.Render.Registry.Add(this);
    public override void OnDisable() => Engine.Render.Registry.Remove(this);

    /// <summary>Number of material slots (at least one).</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>This renderer's own material of slot 0 (copied on first read); setting it shares the given one.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>The material of slot 0 as it stands, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _materials[0];
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own materials, one per slot (each copied on first read); setting them shares the given ones.</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = GetMaterial(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The slots' materials as they stand (a new array; the materials may be shared).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            if (value == null || value.Length == 0) { _materials = new Material[] { new() }; return; }
            var slots = new Material[value.Length];
            for (int i = 0; i < slots.Length; i++) slots[i] = value[i] ?? new Material();
            _materials = slots;
        }
    }

    /// <summary>The material in <paramref name="slot"/> as it stands, possibly shared.</summary>
    public Material GetSharedMaterial(int slot) => _materials[CheckSlot(slot)];

    /// <summary>Puts <paramref name="material"/> (shared, not copied) into <paramref name="slot"/>; null gives a plain white material.</summary>
    public void SetSharedMaterial(int slot, Material? material) => _materials[CheckSlot(slot)] = material ?? new Material();

    /// <summary>This renderer's own material in <paramref name="slot"/>: the shared one is copied into the slot on first read.</summary>
    public Material GetMaterial(int slot)
    {
        var m = _materials[CheckSlot(slot)];
        if (ReferenceEquals(m.Owner, this)) return m;
        m = new Material(m) { Name = m.Name + " (Instance)", Owner = this };
        _materials[slot] = m;
        return m;
    }

    private int CheckSlot(int slot)
    {
        if ((uint)slot >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "renderer " + SceneObject?.Name + " has " + _materials.Length + " material slot(s)");
        return slot;
    }

    /// <summary>World bounds of the mesh.</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>True when the view of an active camera that draws this renderer's layer holds any part of it.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled || Mesh == null) return false;
            var cameras = Engine.Cameras;
            int layer = SceneObject.Layer;
            Bounds? world = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.IsActiveAndEnabled || !cam.DrawsLayer(layer)) continue;
                world ??= WorldBounds;
                if (cam.IsVisible(world.Value)) return true;
            }
            return false;
        }
    }
}
