namespace Trakka.Platform.Core;

/// <summary>
/// Data shared between objects rather than owned by one: meshes, materials, clips, textures,
/// text and settings assets. Copying an object never copies the assets it refers to.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name (its resource path's last part when loaded by path).</summary>
    public string Name { get; set; } = "";

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A design-time settings asset: a plain record of values loaded by resource path.</summary>
public abstract class SettingsAsset : Asset
{
}

/// <summary>A text resource.</summary>
public sealed class TextAsset : Asset
{
    /// <summary>Creates a text asset.</summary>
    public TextAsset(string text) => Text = text;

    /// <summary>The text.</summary>
    public string Text { get; }

    /// <summary>The text's bytes in UTF-8.</summary>
    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);
}
