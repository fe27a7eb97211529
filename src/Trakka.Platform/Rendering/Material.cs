using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum MaterialShading
{
    /// <summary>Sun, ambient light, shadows and fog.</summary>
    Lit,

    /// <summary>Colour and texture only (still fogged): sky props, glows, screens.</summary>
    Unlit,
}

/// <summary>How a transparent material mixes with what is behind it.</summary>
public enum MaterialBlend
{
    /// <summary>Ordinary see-through: the colour's opacity decides.</summary>
    Alpha,

    /// <summary>Adds light (flames, glows).</summary>
    Additive,
}

/// <summary>
/// The look of a surface: colour with opacity, an optional texture (tiled by <see cref="TextureScale"/>),
/// emission, shading, and whether it is see-through or seen from both sides. Materials are shared
/// assets: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material : Asset
{
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Creates a white, opaque, lit material.</summary>
    public Material(string name = "")
    {
        Name = name;
    }

    /// <summary>Creates a material of one colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>Creates a copy of <paramref name="source"/> (its textures stay shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        EmissionColor = source.EmissionColor;
        Shading = source.Shading;
        Transparent = source.Transparent;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        Specular = source.Specular;
        ClearCoat = source.ClearCoat;
        RenderQueueOffset = source.RenderQueueOffset;
        foreach (var (key, value) in source.textures)
            textures[key] = value;
    }

    /// <summary>Base colour; its opacity shows only when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour texture, or null.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Repeats of the texture across the 0..1 texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Shift of the texture coordinates.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off (added after lighting; black for none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Lit or unlit.</summary>
    public MaterialShading Shading { get; set; } = MaterialShading.Lit;

    /// <summary>Drawn after opaque surfaces, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>How a transparent material mixes (ignored for opaque ones).</summary>
    public MaterialBlend Blend { get; set; } = MaterialBlend.Alpha;

    /// <summary>Both sides of each triangle are drawn (and lit from the side seen).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Strength of the sun's highlight, 0..1.</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>
    /// A glossy coat over the colour, 0..1 (car paint, helmets, chrome): a sharp glint of the sun
    /// and the sky's colours mirrored, more at grazing angles. 0 leaves it out (and its cost).
    /// </summary>
    public float ClearCoat { get; set; }

    /// <summary>Among transparent surfaces at the same distance, higher values draw later.</summary>
    public int RenderQueueOffset { get; set; }

    /// <summary>Sets a named texture (for example "_ReflectionTex"); "_MainTex" is <see cref="MainTexture"/>.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex")
            MainTexture = texture;
        else
            textures[name] = texture;
    }

    /// <summary>A named texture, or null.</summary>
    public Texture? GetTexture(string name) =>
        name == "_MainTex" ? MainTexture : textures.GetValueOrDefault(name);

    /// <summary>True when the material has a texture slot of that name ("_MainTex" always exists).</summary>
    public bool HasTexture(string name) => name == "_MainTex" || textures.ContainsKey(name);

    /// <summary>Declares a named texture slot (empty) so that <see cref="HasTexture"/> finds it.</summary>
    public void AddTextureSlot(string name) => textures.TryAdd(name, null);
}
