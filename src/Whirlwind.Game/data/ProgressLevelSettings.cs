using Whirlwind.Engine;

namespace Data;

/// <summary>The progress table asset: levels in ascending order of score, the first at score 0.</summary>
public class ProgressLevelSettings : DataAsset, IContentLoaded
{
    /// <summary>The progress levels, in authored order.</summary>
    public ProgressLevel[] progressLavelData = Array.Empty<ProgressLevel>();

    /// <summary>Refuses a table that the progress lookups could not use.</summary>
    void IContentLoaded.OnContentLoaded() => ProgressTableCheck.Check(this);
}
