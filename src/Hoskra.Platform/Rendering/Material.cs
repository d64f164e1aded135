namespace Hoskra.Platform;

/// <summary>
/// Surface look of a renderer. One material may be shared by many renderers; a renderer's
/// <see cref="MeshRenderer.Material"/> hands out the renderer's own copy, made on first use.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    /// <summary>Multiplies the vertex colours: the main colour.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off itself (not affected by fog darkness).</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    /// <summary>A transparent surface whose colour adds to what lies behind it, as light does (fog fades it to nothing).</summary>
    public bool Additive { get; set; }
    public Sprite? Texture { get; set; }
    /// <summary>Texture coordinate offset (scrolling textures).</summary>
    public System.Numerics.Vector2 TextureOffset { get; set; }

    /// <summary>The renderer this material was copied for, which may change it without touching others.</summary>
    internal MeshRenderer? Owner { get; set; }

    public Material() { }

    /// <summary>A new material with the look of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Emission = source.Emission;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        Additive = source.Additive;
        Texture = source.Texture;
        TextureOffset = source.TextureOffset;
    }

    public Material Clone() => new(this);

    public override string ToString() => Name;
}
