namespace Whirlwind.Engine;

/// <summary>Shared content data (materials, meshes, settings). Copies of templates share assets rather than duplicate them.</summary>
public abstract class Asset
{
    /// <summary>The content path the asset was loaded from, or empty for assets made in code.</summary>
    public string AssetPath { get; set; } = "";
}

/// <summary>A loadable data asset: plain authored values under a content path.</summary>
public abstract class DataAsset : Asset { }
