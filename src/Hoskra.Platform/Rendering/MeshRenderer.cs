namespace Hoskra.Platform;

/// <summary>Surface look of a renderer.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    /// <summary>Multiplies the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off itself (not affected by fog darkness).</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    public Sprite? Texture { get; set; }
    /// <summary>Texture coordinate offset (scrolling textures).</summary>
    public System.Numerics.Vector2 TextureOffset { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>
/// Draws a mesh with a material at its object's transform. Static renderers never move and may be
/// merged by the renderer. <see cref="IsVisible"/> is the cameras' frustum test, computed headless too.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material Material = new();
    public bool Static;
    public bool CastShadows = true;
    /// <summary>Distance beyond which this renderer is not drawn (0: the camera's far plane).</summary>
    public float DrawDistance;
    /// <summary>Slot for the desktop renderer's own bookkeeping about this renderer.</summary>
    public object? RenderTag { get; set; }
    internal int _registryIndex = -1;

    public override void OnEnable() => Engine.Render.Registry.Add(this);
    public override void OnDisable() => Engine.Render.Registry.Remove(this);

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
